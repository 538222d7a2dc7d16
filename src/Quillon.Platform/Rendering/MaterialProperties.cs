/*
 * Stores shader inputs by name in one dictionary per value type, so the same name can hold, say, a
 * float and an integer at once, and a lookup sees only its own type. Setters, Clear and CopyFrom
 * all raise Version, which lets a reader compare it with the number it saw last. The version
 * belongs to one instance and says nothing about how two instances compare.
 */
using System.Numerics;

namespace Quillon.Platform.Rendering;

/// <summary>Named shader inputs: the values of a material, or per-draw overrides of them.</summary>
public sealed class MaterialProperties
{
    internal readonly Dictionary<string, float> Floats = new();
    internal readonly Dictionary<string, int> Ints = new();
    internal readonly Dictionary<string, Vector4> Vectors = new();
    internal readonly Dictionary<string, Texture?> Textures = new();
    internal readonly Dictionary<string, Vector4[]> VectorArrays = new();

    public MaterialProperties()
    {
    }

    public MaterialProperties(MaterialProperties other)
    {
        CopyFrom(other);
    }

    /// <summary>Bumped by every change, so backends can skip re-sending unchanged values.</summary>
    public int Version { get; private set; }

    public bool IsEmpty => Floats.Count == 0 && Ints.Count == 0 && Vectors.Count == 0 && Textures.Count == 0 && VectorArrays.Count == 0;

    /// <summary>
    /// The version rises even when the new value equals the old one.
    /// </summary>
    public void SetFloat(string name, float value) { Floats[name] = value; Version++; }

    public void SetInt(string name, int value) { Ints[name] = value; Version++; }

    public void SetVector(string name, Vector4 value) { Vectors[name] = value; Version++; }

    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());

    /// <summary>
    /// A null texture is stored as an entry: TryGetTexture then returns true with null, and IsEmpty
    /// is false.
    /// </summary>
    public void SetTexture(string name, Texture? value) { Textures[name] = value; Version++; }

    /// <summary>Sets a vector array; the values are copied, so a caller may reuse its buffer.</summary>
    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values) { VectorArrays[name] = values.ToArray(); Version++; }

    public bool TryGetFloat(string name, out float value) => Floats.TryGetValue(name, out value);

    public bool TryGetInt(string name, out int value) => Ints.TryGetValue(name, out value);

    public bool TryGetVector(string name, out Vector4 value) => Vectors.TryGetValue(name, out value);

    public bool TryGetTexture(string name, out Texture? value) => Textures.TryGetValue(name, out value);

    /// <summary>
    /// Hands out the stored array itself; writing into it does not raise Version, so change values
    /// through SetVectorArray.
    /// </summary>
    public bool TryGetVectorArray(string name, out Vector4[] value) => VectorArrays.TryGetValue(name, out value!);

    public IEnumerable<KeyValuePair<string, float>> AllFloats => Floats;

    public IEnumerable<KeyValuePair<string, int>> AllInts => Ints;

    public IEnumerable<KeyValuePair<string, Vector4>> AllVectors => Vectors;

    public IEnumerable<KeyValuePair<string, Texture?>> AllTextures => Textures;

    public IEnumerable<KeyValuePair<string, Vector4[]>> AllVectorArrays => VectorArrays;

    public void Clear()
    {
        Floats.Clear();
        Ints.Clear();
        Vectors.Clear();
        Textures.Clear();
        VectorArrays.Clear();
        // Raised, not reset to zero, so that a reader holding an earlier number notices the
        // clearing.
        Version++;
    }

    public void CopyFrom(MaterialProperties other)
    {
        // Merges instead of replacing: copying {b: 5} over {a: 1, b: 2} gives {a: 1, b: 5}. Call
        // Clear first for an exact copy.
        foreach (var kv in other.Floats) Floats[kv.Key] = kv.Value;
        foreach (var kv in other.Ints) Ints[kv.Key] = kv.Value;
        foreach (var kv in other.Vectors) Vectors[kv.Key] = kv.Value;
        foreach (var kv in other.Textures) Textures[kv.Key] = kv.Value;
        foreach (var kv in other.VectorArrays) VectorArrays[kv.Key] = (Vector4[])kv.Value.Clone();
        Version++;
    }
}
