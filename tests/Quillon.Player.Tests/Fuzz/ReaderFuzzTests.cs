/*
 * Feeds damaged copies of valid files to the readers of stored objects, user data, pictures,
 * sounds, particles, server answers, manifests and skeletons. Each test gives Fuzz.Run a name, the
 * good seed files, an action that reads one byte array, and a predicate naming the exceptions that
 * count as a proper refusal. Where the predicate is `_ => false`, the reader has to report bad
 * input through its return value, and any exception fails. Seeds are built in code, taken from the
 * Fixtures folder beside the test assembly, or found in the samples folder.
 */
using System.Text;
using Quillon.Platform.Audio;
using Quillon.Player.Legacy.ServerProtocol;
using Quillon.Player.Particles;
using Quillon.Player.Resources;
using Quillon.Player.Legacy;
using Quillon.Player.Tests.Resources;
using static Quillon.Player.Tests.StoryEngine.Script;

namespace Quillon.Player.Tests.Fuzzing;

/// <summary>Every reader of bytes from outside, fed damaged real files: a clear refusal or a result, never anything else.</summary>
public class ReaderFuzzTests
{
    private static string Fixtures(string folder) => Path.Combine(AppContext.BaseDirectory, "Fixtures", folder);

    /// <summary>
    /// Searches subfolders too and reads everything into memory at once. A pattern without matches
    /// adds nothing, but a missing folder throws.
    /// </summary>
    private static byte[][] Files(string folder, params string[] patterns) =>
        patterns.SelectMany(p => Directory.GetFiles(Fixtures(folder), p, SearchOption.AllDirectories)).Select(File.ReadAllBytes).ToArray();

    /// <summary>
    /// The same chapter in three compressions: damage to the plain file reaches the object reader
    /// directly, while damage to the others meets the decompressor first.
    /// </summary>
    private static byte[][] ChapterFiles()
    {
        Quillon.Player.Drama.Loader.RegisterRecordTypes();
        var chapter = Chapter(State("A", Text("a1", 0, "Mia", "Hello <b>there</b>"), Wait("w", 1)), State("B", Jump("j", 0.5f, "A")));
        return new[] { BinarySerializer.Compression.None, BinarySerializer.Compression.Zlib, BinarySerializer.Compression.Deflate }
            .Select(c => BinarySerializer.Serialize(chapter, new BinarySerializer.SerializationOptions { compression = c })!)
            .ToArray();
    }

    [Fact]
    public void Stored_object_files_read_typed_and_untyped()
    {
        var files = ChapterFiles();
        Fuzz.Run("binary object format (typed)", files, b => BinarySerializer.Deserialize<Chapter>(b), e => e is BinaryFormatException);
        Fuzz.Run("binary object format (untyped)", files, b =>
        {
            // A null stream is also a refusal, so there is nothing left to read.
            if (BinarySerializer.CreateReadStream(b) is { } reader)
                BinarySerializer.Deserialize(reader);
        }, e => e is BinaryFormatException);
    }

    [Fact]
    public void User_data_envelopes_read_their_file_or_the_backup()
    {
        using var folder = new TempFolder();
        var store = new UserdataStore(folder.Path);
        Assert.True(store.Save("save", Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("progress ", 50)))));
        // Saving may leave other files in the folder, such as a backup, so the main one is picked
        // by its exact name.
        var path = Directory.GetFiles(folder.Path).First(f => Path.GetFileName(f) == "save");
        var good = File.ReadAllBytes(path);
        Fuzz.Run("user-data envelope", [good], b =>
        {
            // Written past the store, so that only the main file is damaged and whatever else Save
            // left stays intact. Read may then return anything but must not throw.
            File.WriteAllBytes(path, b);
            store.Read("save");
        }, _ => false, cases: 200);
    }

    [Fact]
    public void Pictures_decode_or_give_none()
    {
        var files = Files("Images", "*.png", "*.jpg", "*.bmp", "*.tga", "*.dds", "*.webp", "*.heic", "*.gif")
            .Concat(Files("Conformance", "*.png", "*.jpg", "*.bmp", "*.tga", "*.dds", "*.ktx", "*.webp", "*.heic")).ToArray();
        // a header may ask for any size up to the decoders' 16384 x 16384 limit before its data proves short
        Fuzz.Run("image decoders", files, b => ImageDecoder.Decode(b), _ => false, cases: 600, allocationCap: 16384L * 16384 * 4 + (64L << 20));
    }

    [Fact]
    public void Sounds_decode_or_are_refused_as_invalid_data()
    {
        // The pattern "*.aif*" takes in both .aif and .aiff.
        foreach (var (format, pattern) in new[] { (AudioFormat.Wav, "*.wav"), (AudioFormat.Aiff, "*.aif*"), (AudioFormat.OggVorbis, "*.ogg"), (AudioFormat.Mpeg, "*.mp3") })
        {
            // Files of 200,000 bytes or more are left out.
            var files = Files("Sounds", pattern).Concat(Files("Conformance", pattern)).Where(f => f.Length < 200_000).ToArray();
            Fuzz.Run($"audio decoder ({format})", files, b =>
            {
                // The stream is read-only, so a decoder that tried to write to it would raise an
                // exception the predicate does not accept.
                using var stream = new MemoryStream(b, writable: false);
                AudioDecoder.Decode(stream, format, "fuzz", streaming: false);
            }, e => e is InvalidDataException or EndOfStreamException, cases: 150);
        }
    }

    [Fact]
    public void Particle_bundles_and_atlases_load_or_name_the_bad_field()
    {
        // The sample refers in a circle: the emitter's onBounce names id 9, which is the sequence,
        // and that sequence's effect names component "4", the emitter's id written as a string.
        const string bundle = """
        { "name": "sparks", "emitters": [ { "id": 4, "name": "burst", "spawnCountMin": 3, "spawnCountMax": 4, "duration": 0.5,
          "core": { "type": "ring", "params": { "radius": 12.5 } },
          "particleSettings": { "componentType": 1, "componentID": "star", "tintStart": 16777215, "spawn": { "onBounce": [ { "type": 1, "id": 9 } ] } } } ],
          "sequences": [ { "id": 9, "delay": 0.25, "effects": [ { "componentId": "4", "componentType": 2 } ] } ] }
        """;
        // The frame is rotated, so its 10 × 12 area in the image stands for a 12 × 10 sprite.
        const string atlas = """
        { "frames": { "star": { "frame": { "x": 2, "y": 4, "w": 10, "h": 12 }, "rotated": true, "spriteSourceSize": { "x": 0, "y": 0, "w": 12, "h": 10 } } },
          "meta": { "image": "sparks.png", "size": { "w": 32, "h": 32 } } }
        """;
        // GetString turns invalid UTF-8 into replacement characters instead of throwing, so all
        // damage reaches the parser as text.
        Fuzz.Run("particle bundle JSON", [Encoding.UTF8.GetBytes(bundle)], b => BundleData.Parse(Encoding.UTF8.GetString(b), "fuzz.json"), e => e is ParticleDataException);
        Fuzz.Run("particle atlas JSON", [Encoding.UTF8.GetBytes(atlas)], b => AtlasData.Parse(Encoding.UTF8.GetString(b), "fuzz.json"), e => e is ParticleDataException);
    }

    [Fact]
    public void Server_answers_decode_or_are_refused_as_malformed()
    {
        var status = WireFormat.Encode(new UserStatus.Response { _050001 = new UserStatus.UserStatusData { point = 5, ruby = 7, email = "a@b", identifier = "x" } });
        Fuzz.Run("protocol answer (user status)", [status], b => WireFormat.Decode<UserStatus.Response>(b), e => e is WireFormatException);
        // The seed is a user status answer on purpose: even undamaged, it was not written for the
        // login type, which must decode it or refuse it with the same exception.
        Fuzz.Run("protocol answer (login)", [status], b => WireFormat.Decode<Login.Response>(b), e => e is WireFormatException);
    }

    [Fact]
    public void Content_manifests_parse_or_give_none()
    {
        // The raw string drops its first line break and the indentation, so the XML declaration
        // stands at the very start, where XML requires it.
        const string manifest = """
        <?xml version="1.0" encoding="utf-8"?>
        <manifest version="3"><asset name="images/bg.png" md5="0123456789abcdef0123456789abcdef" size="120"/><asset name="a.ogg" md5="fedcba9876543210fedcba9876543210" size="9"/></manifest>
        """;
        Fuzz.Run("content manifest XML", [Encoding.UTF8.GetBytes(manifest)], b => Manifest.Parse(Encoding.UTF8.GetString(b)), _ => false);
    }

    /// <summary>
    /// Climbs from the output folder towards the root and returns the first match under
    /// samples/drama/files, so it does not depend on how deep the build output lies. It throws only
    /// when no parent folder has the file.
    /// </summary>
    private static string SampleFile(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine([dir.FullName, "samples", "drama", "files", .. parts]);
            if (File.Exists(candidate))
                return candidate;
        }
        throw new FileNotFoundException(string.Join('/', parts));
    }

    [Fact]
    public void Spine_skeletons_and_atlases_load_or_name_the_bad_field_and_what_loads_poses()
    {
        var atlases = new[] { "keeper.atlas", "keeper-3.8.atlas" }.Select(f => File.ReadAllBytes(SampleFile("spine", f))).ToArray();
        Fuzz.Run("Spine atlas", atlases, b => Quillon.Player.Skeletal.Spine.Atlas.Parse(Encoding.UTF8.GetString(b), "fuzz.atlas"), e => e is Quillon.Player.Skeletal.Spine.SpineDataException);
        // Parsed from undamaged bytes and shared by all skeleton cases, so a failure there comes
        // from the skeleton data. Both skeleton files are read against this one atlas.
        var atlas = Quillon.Player.Skeletal.Spine.Atlas.Parse(Encoding.UTF8.GetString(atlases[0]), "keeper.atlas");
        var skeletons = new[] { "keeper.json", "keeper-3.8.json" }.Select(f => File.ReadAllBytes(SampleFile("spine", f))).ToArray();
        Fuzz.Run("Spine skeleton JSON", skeletons, b =>
        {
            var data = Quillon.Player.Skeletal.Spine.SkeletonJson.Read(Encoding.UTF8.GetString(b), "fuzz.json", atlas);
            // what loads must also play: pose every animation a little way in
            var skeleton = new Quillon.Player.Skeletal.Spine.Skeleton(data);
            // Skeleton and state are new for each case, so one damaged file cannot affect the
            // next.
            var state = new Quillon.Player.Skeletal.Spine.AnimationState(data);
            foreach (var animation in data.Animations)
            {
                state.SetAnimation(0, animation, true);
                state.Update(0.4f);
                state.Apply(skeleton);
                // Apply sets the pose and this call works out the world transforms from it, which
                // brings bad bone data to light that reading alone would not.
                skeleton.UpdateWorldTransform();
            }
        }, e => e is Quillon.Player.Skeletal.Spine.SpineDataException, cases: 300);
    }

    [Fact]
    public void DragonBones_data_loads_or_is_dropped_and_what_loads_plays()
    {
        var skeletons = new[] { "neighbour_ske.json", "neighbour_evening_ske.json" }.Select(f => File.ReadAllBytes(SampleFile("chars", f))).ToArray();
        // No exception is accepted here: unusable JSON, unusable data and an armature that cannot
        // be built each come back as null. The first two end the case, the last only skips to the
        // next armature.
        Fuzz.Run("DragonBones skeleton JSON", skeletons, b =>
        {
            var factory = new Quillon.Player.Skeletal.DragonBones.DragonBonesFactory();
            if (Quillon.Player.Scene2DNodes.DragonbonesNode.ParseJson(Encoding.UTF8.GetString(b), "fuzz_ske.json") is not { } root)
                return;
            if (factory.ParseDragonBonesData(root, "fuzz", file: "fuzz_ske.json") is not { } data)
                return;
            // Loops over a copy of the names, so building armatures cannot disturb the loop.
            foreach (var name in data.ArmatureNames.ToList())
            {
                if (factory.BuildArmature(name, "fuzz") is not { } armature)
                    continue;
                foreach (var animation in armature.Data.Animations)
                {
                    armature.Animation.Play(animation.Name);
                    armature.AdvanceTime(0.4f);
                }
            }
        }, _ => false, cases: 300);
        var atlas = File.ReadAllBytes(SampleFile("chars", "neighbour_tex.json"));
        Fuzz.Run("DragonBones atlas JSON", [atlas], b =>
        {
            if (Quillon.Player.Scene2DNodes.DragonbonesNode.ParseJson(Encoding.UTF8.GetString(b), "fuzz_tex.json") is { } root)
                Quillon.Player.Skeletal.DragonBones.TextureAtlasData.Parse(root, "fuzz_tex.json");
        }, _ => false);
    }
}
