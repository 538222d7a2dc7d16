/*
 * Compares the command types of the player assembly with a text table of their names, bases,
 * members and defaults. Rows parses the table into Row and Member records; the theory takes one
 * row at a time, finds the type by reflection, and checks its shape and then the values of two new
 * instances. A second test goes the other way, from the assembly to the table, so a type without a
 * row is found too. The last test covers LegacyFix and two enum numbers. A change to a command's
 * fields therefore needs the same change in the table, in the same order.
 */
using System.Collections;
using System.Reflection;

namespace Quillon.Player.Tests.StoryEngine;

// Stored chapter files name records by their .NET full name and members by field name, so these
// names, their order, their types and the defaults a record read without them keeps are the file format.
public class CommandCatalogueTests
{
    // full name < base | member:type[=default], ...   (abstract types are marked with "abstract")
    private const string Catalogue = """
        Quillon.Player.Command < - | abstract | id:string=id, startTime:float
        Quillon.Player.MetaCommand < Quillon.Player.Command | abstract |
        Quillon.Player.Chapter < - | | id:string=id, states:array of Quillon.Player.Chapter+CommandState
        Quillon.Player.Chapter+CommandState < - | | id:string=id, commands:array of Quillon.Player.Command
        Quillon.Player.Commands.Jump < Quillon.Player.Command | | nextID:string
        Quillon.Player.Commands.Expression < Quillon.Player.Command | | expression:string
        Quillon.Player.Commands.Condition < Quillon.Player.Command | | condition:string, nextID:string, elseID:string
        Quillon.Player.Commands.Content < Quillon.Player.MetaCommand | | speaker:string, text:string
        Quillon.Player.Commands.UI.InputCommand < Quillon.Player.Command | abstract |
        Quillon.Player.Commands.UI.Text < Quillon.Player.Command | | speaker:string, text:string, disableTyping:bool
        Quillon.Player.Commands.UI.HideText < Quillon.Player.Command | |
        Quillon.Player.Commands.UI.WaitInput < Quillon.Player.Commands.UI.InputCommand | | nextID:string
        Quillon.Player.Commands.UI.Choice < Quillon.Player.Commands.UI.InputCommand | | condition:string, nextID:string, label:string, text:string, purchaseID:string
        Quillon.Player.Commands.UI.PremiumChoice < Quillon.Player.Commands.UI.Choice | |
        Quillon.Player.Commands.UI.Popup < Quillon.Player.Commands.UI.InputCommand | | title:string, text:string
        Quillon.Player.Commands.UI.PopupYesNo < Quillon.Player.Commands.UI.InputCommand | | title:string, text:string, nextYesID:string, nextNoID:string
        Quillon.Player.Commands.UI.Banner < Quillon.Player.Commands.UI.InputCommand | | image:string, url:string
        Quillon.Player.Commands.UI.ChapterEnd < Quillon.Player.Commands.UI.InputCommand | |
        Quillon.Player.Commands.UI.JumpToChapter < Quillon.Player.Commands.UI.InputCommand | | chapterId:string
        Quillon.Player.Commands.UI.EpisodeEnd < Quillon.Player.Commands.UI.InputCommand | |
        Quillon.Player.Commands.UI.TextArrow < Quillon.Player.Commands.UI.InputCommand | | characters:list of Quillon.Player.Commands.UI.TextArrow+kvp
        Quillon.Player.Commands.UI.TextArrow+kvp < - | | Key:string, Value:string
        Quillon.Player.Commands.UI.AIChat < Quillon.Player.Commands.UI.InputCommand | | text:string, profile:string, affection:string, name:string, objectID:string
        Quillon.Player.Commands.UI.AIYesNoChat < Quillon.Player.Commands.UI.AIChat | | response:string
        Quillon.Player.Commands.Scene2D.AddObject < Quillon.Player.Command | | objectID:string, descriptionID:string, condition:string
        Quillon.Player.Commands.Scene2D.RemoveObject < Quillon.Player.Command | | objectID:string
        Quillon.Player.Commands.Scene2D.MoveObject < Quillon.Player.Command | abstract | objectID:string, time:float, easing:easing
        Quillon.Player.Commands.Scene2D.MoveObjectXY < Quillon.Player.Commands.Scene2D.MoveObject | | x:float, y:float, scale:float=1
        Quillon.Player.Commands.Scene2D.MoveObjectID < Quillon.Player.Commands.Scene2D.MoveObject | | targetID:string, anchor:string
        Quillon.Player.Commands.Scene2D.FollowObject < Quillon.Player.Command | | objectID:string, targetID:string, anchor:string, time:float
        Quillon.Player.Commands.Scene2D.AnimateObject < Quillon.Player.Command | | objectID:string, animation:string, weight:float=1, track:int32, time:float
        Quillon.Player.Commands.Scene2D.SetObjectVars < Quillon.Player.Command | | objectID:string, variables:map=new
        Quillon.Player.Commands.Scene2D.SetObjectColor < Quillon.Player.Command | | objectID:string, r:float=1, g:float=1, b:float=1, saturation:float=1, time:float
        Quillon.Player.Commands.Scene2D.FlipObject < Quillon.Player.Command | | objectID:string
        Quillon.Player.Commands.Scene2D.PushObjectFront < Quillon.Player.Command | | objectID:string
        Quillon.Player.Commands.Scene2D.ObjectTransition < Quillon.Player.Command | | objectID:string, time:float, type:Quillon.Player.Commands.Scene2D.ObjectTransition+Type=Fade, outTransition:bool
        Quillon.Player.Commands.Scene2D.SetObjectClickable < Quillon.Player.Command | | objectID:string, nextID:string
        Quillon.Player.Commands.Scene2D.MoveCamera < Quillon.Player.Command | abstract | time:float, easing:easing
        Quillon.Player.Commands.Scene2D.MoveCameraXY < Quillon.Player.Commands.Scene2D.MoveCamera | | x:float, y:float, scale:float=1
        Quillon.Player.Commands.Scene2D.MoveCameraID < Quillon.Player.Commands.Scene2D.MoveCamera | | targetID:string, anchor:string
        Quillon.Player.Commands.Scene2D.MoveCameraIDS < Quillon.Player.Commands.Scene2D.MoveCameraID | | scale:float=1
        Quillon.Player.Commands.Scene2D.CameraFollow < Quillon.Player.Command | | targetID:string, anchor:string, time:float
        Quillon.Player.Commands.Scene2D.ShakeCamera < Quillon.Player.Command | | layers:list of string, amountX:float, amountY:float, time:float
        Quillon.Player.Commands.Scene2D.CameraColor < Quillon.Player.Command | | layers:list of string, r:float=1, g:float=1, b:float=1, saturation:float=1, time:float
        Quillon.Player.Commands.Scene2D.Particles < Quillon.Player.Command | | path:string, atlasPath:string, emitter:string, layer:string, x:float, y:float, scale:float=1, rotation:float
        Quillon.Player.Commands.Scene2D.Video < Quillon.Player.Command | | path:string, layer:string
        Quillon.Player.Commands.SceneTransition.TransitionCommand < Quillon.Player.Command | | time:float, easing:easing
        Quillon.Player.Commands.SceneTransition.Fade < Quillon.Player.Commands.SceneTransition.TransitionCommand | | r:float, g:float, b:float
        Quillon.Player.Commands.SceneTransition.Blend < Quillon.Player.Commands.SceneTransition.TransitionCommand | |
        Quillon.Player.Commands.SceneTransition.Mask < Quillon.Player.Commands.SceneTransition.TransitionCommand | | maskTexture:string, soft:float
        Quillon.Player.Commands.SceneTransition.PageCurl < Quillon.Player.Commands.SceneTransition.TransitionCommand | |
        Quillon.Player.Commands.SceneTransition.WaterDrop < Quillon.Player.Commands.SceneTransition.TransitionCommand | |
        Quillon.Player.Commands.SceneTransition.Zoom < Quillon.Player.Commands.SceneTransition.TransitionCommand | |
        Quillon.Player.Commands.SceneTransition.Shader < Quillon.Player.Commands.SceneTransition.TransitionCommand | | name:string
        Quillon.Player.Commands.QTE.Count < Quillon.Player.Commands.UI.InputCommand | | count:int32, time:float, nextID:string, failID:string
        Quillon.Player.Commands.QTE.Rythm < Quillon.Player.Commands.UI.InputCommand | | speed:float, width:float, height:float, bkgImg:string, markX:float, markImg:string, frames:list of string, frameColor:Quillon.Player.Commands.QTE.Rythm+Color=new, framePassColor:Quillon.Player.Commands.QTE.Rythm+Color=new, frameFailColor:Quillon.Player.Commands.QTE.Rythm+Color=new, nextID:string, failID:string
        Quillon.Player.Commands.QTE.Rythm+Color < - | | r:float=1, g:float=1, b:float=1, a:float=1
        Quillon.Player.Commands.Audio.PlayCommand < Quillon.Player.Command | abstract | name:string
        Quillon.Player.Commands.Audio.PlayAmbient < Quillon.Player.Commands.Audio.PlayCommand | | fadeTime:float
        Quillon.Player.Commands.Audio.StopAmbient < Quillon.Player.Command | | fadeTime:float
        Quillon.Player.Commands.Audio.PlayBGM < Quillon.Player.Commands.Audio.PlayCommand | | fadeTime:float
        Quillon.Player.Commands.Audio.StopBGM < Quillon.Player.Command | | fadeTime:float
        Quillon.Player.Commands.Audio.PlaySFX < Quillon.Player.Commands.Audio.PlayCommand | |
        Quillon.Player.Commands.Audio.StopAllSFX < Quillon.Player.Commands.Audio.PlayCommand | |
        Quillon.Player.Commands.Audio.PlayVoice < Quillon.Player.Commands.Audio.PlayCommand | |
        Quillon.Player.Commands.Audio.StopAllVoices < Quillon.Player.Commands.Audio.PlayCommand | |
        Quillon.Player.Commands.Experimental.TextBoxLeftMargin < Quillon.Player.Command | | value:float
        """;

    /// <summary>
    /// Default is the text after "=", or null where the entry has none, which CheckDefault takes to
    /// mean the zero value of the type.
    /// </summary>
    private sealed record Member(string Name, string Type, string? Default);

    /// <summary>
    /// Base is null for a type that derives straight from object, written "-" in the table. Members
    /// lists what the type itself declares, not what it inherits.
    /// </summary>
    private sealed record Row(string FullName, string? Base, bool Abstract, List<Member> Members);

    /// <summary>
    /// Names in the table carry no assembly, so they are looked up in the one that defines Command.
    /// </summary>
    private static readonly Assembly Player = typeof(Command).Assembly;

    /// <summary>
    /// Parses the table lazily and anew on each enumeration, so a malformed row throws when it is
    /// reached, not when Rows is called.
    /// </summary>
    private static IEnumerable<Row> Rows()
    {
        foreach (string raw in Catalogue.Split('\n'))
        {
            // Trim also removes the carriage return that splitting on a line feed leaves when the
            // source has Windows line ends.
            string line = raw.Trim();
            if (line.Length == 0)
            {
                continue;
            }
            // Three columns: name and base, the abstract mark, and the members. Both bars must be
            // there even for a type with no members, as parts[2] is read without a check.
            string[] parts = line.Split('|');
            string[] head = parts[0].Split('<', StringSplitOptions.TrimEntries);
            var members = new List<Member>();
            // Dropping empty entries turns an empty third column into no members instead of one
            // nameless member. Commas separate members, so a type description cannot contain one.
            foreach (string m in parts[2].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                // For "scale:float=1" the colon is at 5, which leaves "float=1"; the equals sign
                // there, also at 5, splits it into the type "float" and the default "1".
                int colon = m.IndexOf(':');
                string type = m[(colon + 1)..];
                string? def = null;
                int eq = type.IndexOf('=');
                if (eq >= 0)
                {
                    def = type[(eq + 1)..];
                    type = type[..eq];
                }
                members.Add(new Member(m[..colon], type, def));
            }
            yield return new Row(head[0], head[1] == "-" ? null : head[1], parts[1].Trim() == "abstract", members);
        }
    }

    /// <summary>
    /// Hands out names instead of rows because Row is private and cannot be a parameter of a public
    /// test method. Each name becomes a test case of its own.
    /// </summary>
    public static TheoryData<string> RecordNames()
    {
        var data = new TheoryData<string>();
        foreach (Row row in Rows())
        {
            data.Add(row.FullName);
        }
        return data;
    }

    /// <summary>
    /// Checks the type's shape first, since the default checks look members up by name and rely on
    /// the lists having matched.
    /// </summary>
    [Theory]
    [MemberData(nameof(RecordNames))]
    public void Record_has_the_stored_name_base_members_and_defaults(string fullName)
    {
        // Single also fails when a name is listed twice.
        Row row = Rows().Single(r => r.FullName == fullName);
        // Nested types are written with "+", as in Quillon.Player.Chapter+CommandState, which is
        // the form that GetType and FullName use.
        Type? type = Player.GetType(fullName);
        Assert.True(type != null, $"no type named {fullName}");
        // A base of object is turned into null to match the "-" in the table.
        Assert.Equal(row.Base, type.BaseType == typeof(object) ? null : type.BaseType?.FullName);
        Assert.Equal(row.Abstract, type.IsAbstract);

        var actual = StoredMembers(type).Select(m => $"{m.Name}:{Describe(MemberType(m))}").ToList();
        var expected = row.Members.Select(m => $"{m.Name}:{m.Type}").ToList();
        // The lists are compared position by position, so swapping two fields fails just as
        // renaming one does.
        Assert.Equal(expected, actual);

        // An abstract type cannot be created. Its defaults are checked through the concrete types
        // below it, as the name of PlayCommand is through PlayBGM.
        if (type.IsAbstract)
        {
            return;
        }
        Assert.NotNull(type.GetConstructor(Type.EmptyTypes));
        object first = Activator.CreateInstance(type)!;
        // The second instance shows whether ids and default objects are made for each record or
        // shared between records.
        object second = Activator.CreateInstance(type)!;
        // Goes through the ancestors too, so a constructor that changes an inherited default is
        // caught in the derived type.
        foreach (Row level in Lineage(type))
        {
            foreach (Member member in level.Members)
            {
                CheckDefault(level.FullName, member, ValueOf(first, member.Name), ValueOf(second, member.Name));
            }
        }
    }

    /// <summary>
    /// Covers what the theory cannot see: a command type that was added without a row.
    /// </summary>
    [Fact]
    public void Every_record_type_of_the_commands_namespaces_is_in_the_catalogue()
    {
        var listed = Rows().Select(r => r.FullName).ToHashSet();
        // Takes subclasses of Command, abstract ones included, and public nested helper classes
        // such as TextArrow+kvp. Nested enums are left out, as they appear only as member types.
        // Command, MetaCommand and Chapter lie outside this namespace, so only the theory checks
        // them.
        var present = Player.GetTypes()
            .Where(t => t.FullName != null && (t.Namespace ?? "").StartsWith("Quillon.Player.Commands", StringComparison.Ordinal))
            .Where(t => typeof(Command).IsAssignableFrom(t) || (t.IsNestedPublic && !t.IsEnum))
            .Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
            .Select(t => t.FullName!)
            .ToList();
        var unlisted = present.Where(n => !listed.Contains(n)).ToList();
        Assert.True(unlisted.Count == 0, "not in the catalogue: " + string.Join(", ", unlisted));
    }

    [Fact]
    public void Object_transition_fix_turns_directional_fades_into_fade_in_place()
    {
        // FadeOut becomes Fade and sets outTransition; FadeIn becomes Fade and keeps the flag as
        // it was, so true stays true. Other types pass through unchanged.
        var cases = new (Commands.Scene2D.ObjectTransition.Type type, bool outBefore, Commands.Scene2D.ObjectTransition.Type expected, bool outAfter)[]
        {
            (Commands.Scene2D.ObjectTransition.Type.FadeOut, false, Commands.Scene2D.ObjectTransition.Type.Fade, true),
            (Commands.Scene2D.ObjectTransition.Type.FadeIn, false, Commands.Scene2D.ObjectTransition.Type.Fade, false),
            (Commands.Scene2D.ObjectTransition.Type.FadeIn, true, Commands.Scene2D.ObjectTransition.Type.Fade, true),
            (Commands.Scene2D.ObjectTransition.Type.Blur, false, Commands.Scene2D.ObjectTransition.Type.Blur, false),
            (Commands.Scene2D.ObjectTransition.Type.WipeRight, true, Commands.Scene2D.ObjectTransition.Type.WipeRight, true),
        };
        foreach (var c in cases)
        {
            var record = new Commands.Scene2D.ObjectTransition { type = c.type, outTransition = c.outBefore };
            // The record must be changed in place and returned itself; the next assertion reads
            // the same object after the change.
            Assert.Same(record, ((LegacyCommand)record).LegacyFix());
            Assert.Equal((c.expected, c.outAfter), (record.type, record.outTransition));
        }
        // Pins the underlying numbers, so adding or removing an implicitly numbered member before
        // either of these two shows up here.
        Assert.Equal(10, (int)Commands.Scene2D.ObjectTransition.Type.WipeRight);
        Assert.Equal(22, (int)Animator.Easing.Spring);
    }

    /// <summary>
    /// Yields the rows from the type itself up to its last ancestor before object; for
    /// MoveCameraIDS that is MoveCameraIDS, MoveCameraID, MoveCamera, Command. An ancestor without
    /// a row throws from the dictionary lookup.
    /// </summary>
    private static IEnumerable<Row> Lineage(Type type)
    {
        var rows = Rows().ToDictionary(r => r.FullName);
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            yield return rows[t.FullName!];
        }
    }

    /// <summary>
    /// Returns the type's fields, then its properties, each group sorted by metadata token, because
    /// reflection promises no order and the tokens follow the declarations. A table row must
    /// therefore list fields before properties.
    /// </summary>
    private static IEnumerable<MemberInfo> StoredMembers(Type type)
    {
        // DeclaredOnly keeps inherited members out, since they belong to the row of the base type.
        const BindingFlags Flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        IEnumerable<MemberInfo> fields = type.GetFields(Flags).OrderBy(f => f.MetadataToken);
        // GetSetMethod returns public setters only, so a property with a private setter does not
        // count as stored.
        IEnumerable<MemberInfo> properties = type.GetProperties(Flags)
            .Where(p => p.CanRead && p.CanWrite && p.GetSetMethod() != null)
            .OrderBy(p => p.MetadataToken);
        return fields.Concat(properties);
    }

    /// <summary>
    /// The cast holds because StoredMembers yields nothing but fields and properties.
    /// </summary>
    private static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    /// <summary>
    /// Searches without DeclaredOnly, so a member of a base type is found on a derived record. The
    /// field is tried first, then the property; a name that is neither throws. CheckDefault also
    /// uses it to read colour channels.
    /// </summary>
    private static object? ValueOf(object record, string name)
    {
        Type t = record.GetType();
        FieldInfo? f = t.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        return f != null ? f.GetValue(record) : t.GetProperty(name, BindingFlags.Public | BindingFlags.Instance)!.GetValue(record);
    }

    /// <summary>
    /// Turns a runtime type into the wording of the table, calling itself for element types: a
    /// CommandState array gives "array of Quillon.Player.Chapter+CommandState" and a List of
    /// strings gives "list of string". The wording must match the table exactly, because the
    /// results are compared as text.
    /// </summary>
    private static string Describe(Type t)
    {
        if (t == typeof(string))
        {
            return "string";
        }
        if (t == typeof(float))
        {
            return "float";
        }
        if (t == typeof(bool))
        {
            return "bool";
        }
        if (t == typeof(int))
        {
            return "int32";
        }
        if (t == typeof(Animator.Easing))
        {
            return "easing";
        }
        // Only a dictionary from string to string counts as a map; one with other types falls
        // through to its full name.
        if (t == typeof(Dictionary<string, string>))
        {
            return "map";
        }
        if (t.IsArray)
        {
            return "array of " + Describe(t.GetElementType()!);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return "list of " + Describe(t.GetGenericArguments()[0]);
        }
        // Other types go by full name, as ObjectTransition+Type and Rythm+Color do in the table.
        return t.FullName!;
    }

    /// <summary>
    /// Chooses the check by the text of the default. The value comes from the first instance and
    /// other from the second; only the "id" and "new" cases compare the two.
    /// </summary>
    private static void CheckDefault(string owner, Member member, object? value, object? other)
    {
        string where = $"{owner}.{member.Name}";
        switch (member.Default)
        {
            case null:
                // Each zero is boxed as its own type, so a float member must hold a float 0. Types
                // not named here, such as strings, arrays and lists, must start as null. An enum
                // other than easing therefore needs its default written out, as ObjectTransition
                // does with "=Fade".
                object? zero = member.Type switch
                {
                    "float" => 0f,
                    "int32" => 0,
                    "bool" => false,
                    "easing" => Animator.Easing.Linear,
                    _ => null,
                };
                Assert.True(Equals(zero, value), $"{where} should start as {zero ?? "null"}, is {value}");
                break;
            case "id":
                string id = Assert.IsType<string>(value);
                // An id is a lower-case identifier in groups of 8, 4, 4, 4 and 12 hex digits, made
                // anew for each record.
                Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
                Assert.NotEqual(other, value);
                break;
            case "new":
                Assert.NotNull(value);
                // Two records must not share the object, or a change to one would show in the
                // other.
                Assert.NotSame(other, value);
                // A dictionary must start empty; anything else is taken for a colour with all four
                // channels at 1. Another kind of "new" member would need its own branch.
                if (value is IDictionary map)
                {
                    Assert.Empty(map);
                }
                else
                {
                    foreach (string channel in new[] { "r", "g", "b", "a" })
                    {
                        Assert.Equal(1f, ValueOf(value, channel));
                    }
                }
                break;
            case "1":
                // Compares with a float 1, so a default of 1 on an int32 member would fail here.
                Assert.True(Equals(1f, value), $"{where} should start as 1, is {value}");
                break;
            default:
                // Any other default is compared as text, so "Fade" matches an enum value whose
                // ToString gives that name.
                Assert.Equal(member.Default, value?.ToString());
                break;
        }
    }
}
