/*
 * Packs each particle into three vectors and draws them in batches over fixed quad meshes.
 * Initialise has to run before anything is drawn; UpdateParticles then stores the list, and Draw
 * walks it, fills the shared arrays and issues a draw whenever they are full, plus one for what is
 * left. A quad's number in the mesh equals its particle's slot in the arrays.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;

namespace Quillon.Player.Particles;

/// <summary>
/// Draws up to <see cref="BatchSize"/> particles per draw from one prebuilt quad mesh; per particle only three
/// uniform vectors change (size and centre, texture rectangle, rotation with blend, colour and alpha).
/// </summary>
public sealed class ShaderUniformRendrer : CustomRenderer, IRenderer
{
    public const string ShaderName = "Player/Particles ShaderUniform";
    public const int BatchSize = 170;

    private Mesh _full = null!;
    /// <summary>
    /// A mesh of its own, because Draw shortens its IndexCount, while _full has to keep all its
    /// quads.
    /// </summary>
    private Mesh _remainder = null!;
    /// <summary>
    /// The keyword is switched on at the first saturation away from 1 and stays on; a later return
    /// to 1 works through the _Saturation value alone.
    /// </summary>
    private bool _saturationKeyword;
    /// <summary>
    /// The caller's list itself, not a copy, so changes made to it before Draw are seen there.
    /// </summary>
    private IReadOnlyList<Particle> _particles = Array.Empty<Particle>();

    /// <summary>The uniform arrays of one draw.</summary>
    public sealed class Batch
    {
        public readonly Vector4[] A = new Vector4[BatchSize];
        public readonly Vector4[] B = new Vector4[BatchSize];
        public readonly Vector4[] C = new Vector4[BatchSize];
        public readonly MaterialProperties Block = new();

        /// <summary>
        /// Sends whole arrays even for a partial batch. Slots past the last particle keep old
        /// values, but IndexCount ends before their quads.
        /// </summary>
        internal void Write()
        {
            Block.SetVectorArray("_BufferA", A.AsSpan(0, BatchSize));
            Block.SetVectorArray("_BufferB", B.AsSpan(0, BatchSize));
            Block.SetVectorArray("_BufferC", C.AsSpan(0, BatchSize));
        }
    }

    public Batch Buffers { get; } = new();

    public bool IsInitialised { get; private set; }

    /// <summary>Builds the material over the bundle's texture and the two quad meshes.</summary>
    public void Initialise(Texture texture)
    {
        var shader = BuiltinShaders.Require(ShaderLibrary.Default, ShaderName);
        Material = new Material(shader) { MainTexture = texture };
        _full = BuildQuads("particles");
        _remainder = BuildQuads("particles remainder");
        // The shader places the quads, so the vertices say nothing about where they land.
        Bounds = new Bounds(Vector3.Zero, new Vector3(5000));
        IsInitialised = true;
    }

    public void UpdateParticles(IReadOnlyList<Particle> particles) => _particles = particles;

    public void SetVisible(bool visible) => SceneObject.SetActive(visible);

    /// <summary>
    /// Nothing is remembered while there is no material, so a colour set before Initialise is lost.
    /// </summary>
    public void SetColor(Color color, float saturation)
    {
        if (Material is null)
            return;
        Material.Color = color;
        Material.SetFloat("_Saturation", saturation);
        if (!_saturationKeyword && MathF.Abs(saturation - 1) > 0.001f)
        {
            Material.EnableKeyword("SATURATION");
            _saturationKeyword = true;
        }
    }

    public void Destroy() => SceneObject.Destroy(SceneObject);

    protected override void Draw(DrawContext context)
    {
        if (!IsInitialised || _particles.Count == 0)
            return;
        var pos = Transform.Position;
        var rotation = Transform.Rotation;
        var scale = Transform.LossyScale;
        var layer = SceneObject.Layer;
        var z = pos.Z;
        var i = 0;
        foreach (var p in _particles)
        {
            // A particle without a sprite takes no slot, so the filled slots stay contiguous.
            if (p.Sprite is null)
                continue;
            Pack(p, out Buffers.A[i], out Buffers.B[i], out Buffers.C[i]);
            if (++i == BatchSize)
            {
                Buffers.Write();
                context.DrawMesh(_full, At(pos.X, pos.Y, z, rotation, scale), Material!, Buffers.Block, layer);
                // Each further batch is moved by 0.001 in z, so that batches do not share one
                // depth.
                z -= 0.001f;
                i = 0;
            }
        }
        if (i > 0)
        {
            // Six indices per quad: 300 particles make one full draw of 170 and a second of 130
            // quads, or 780 indices.
            _remainder.IndexCount = 6 * i;
            Buffers.Write();
            context.DrawMesh(_remainder, At(pos.X, pos.Y, z, rotation, scale), Material!, Buffers.Block, layer);
        }
    }

    /// <summary>The three uniform vectors of one particle.</summary>
    internal static void Pack(Particle p, out Vector4 a, out Vector4 b, out Vector4 c)
    {
        var g = p.Sprite!.QuadGeometry;
        var u = p.Sprite.TextureRect(p.Age, out var rotated);
        var r = p.Rotation;
        var s = p.Scale;
        var (sin, cos) = MathF.SinCos(r);
        // The centre offset is scaled, then turned with the particle. Offset (10, 0), scale 2 and
        // a quarter turn at position (100, 50) put the centre at (100, 70).
        var ox = g.Z * s.X;
        var oy = g.W * s.Y;
        var cx = p.Position.X + cos * ox - sin * oy;
        var cy = p.Position.Y + sin * ox + cos * oy;
        // For a frame stored turned, the half sizes are swapped here and a quarter turn is added
        // to the angle below; the two belong together. A 20 by 10 half size goes out as 10 by 20
        // and covers 20 by 10 again once turned.
        a = rotated ? new Vector4(g.Y * s.Y, g.X * s.X, cx, cy) : new Vector4(g.X * s.X, g.Y * s.Y, cx, cy);
        b = u;
        c = new Vector4(rotated ? r + MathF.PI / 2 : r, p.BlendMode == 0 ? 1 : 0, PackColor(p.Color), p.Color.A);
    }

    /// <summary>Colour as R + 256 G + 65536 B of 8-bit channels, exact in a float.</summary>
    public static float PackColor(Color c) => Channel(c.R) + 256 * Channel(c.G) + 65536 * Channel(c.B);

    /// <summary>
    /// 0.5 gives 128 and 1.2 is held at 255. The limit keeps PackColor at or below 16777215, within
    /// the whole numbers a float holds exactly.
    /// </summary>
    private static int Channel(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.ToEven);

    /// <summary>
    /// Scales first, then rotates, then moves, as System.Numerics multiplies from left to right.
    /// The angle is in degrees, unlike a particle's radians.
    /// </summary>
    private static Matrix4x4 At(float x, float y, float z, float rotationDegrees, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationZ(rotationDegrees * (MathF.PI / 180f)) * Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>
    /// Each corner's z carries the quad number, 0 to 169. Indices are laid out quad by quad, so
    /// cutting IndexCount to 6 * i leaves exactly the first i quads.
    /// </summary>
    private static Mesh BuildQuads(string name)
    {
        var vertices = new Vector3[BatchSize * 4];
        var uvs = new Vector2[BatchSize * 4];
        var triangles = new int[BatchSize * 6];
        for (var q = 0; q < BatchSize; q++)
        {
            var v = q * 4;
            vertices[v] = new Vector3(-1, 1, q);
            vertices[v + 1] = new Vector3(1, 1, q);
            vertices[v + 2] = new Vector3(1, -1, q);
            vertices[v + 3] = new Vector3(-1, -1, q);
            uvs[v] = new Vector2(0, 1);
            uvs[v + 1] = new Vector2(1, 1);
            uvs[v + 2] = new Vector2(1, 0);
            uvs[v + 3] = new Vector2(0, 0);
            var t = q * 6;
            triangles[t] = v;
            triangles[t + 1] = v + 1;
            triangles[t + 2] = v + 2;
            triangles[t + 3] = v + 2;
            triangles[t + 4] = v + 3;
            triangles[t + 5] = v;
        }
        return new Mesh
        {
            Name = name,
            Vertices = vertices,
            Uvs = uvs,
            Triangles = triangles,
            Bounds = new Bounds(Vector3.Zero, new Vector3(5000)),
        };
    }
}
