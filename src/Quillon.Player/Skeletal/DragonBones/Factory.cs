using System.Text.Json.Nodes;
using Quillon.Platform;

namespace Quillon.Player.Skeletal.DragonBones;

/// <summary>
/// Holds parsed skeleton and atlas data under names and builds armatures from them. One factory per main
/// thread (like the other current objects), so parallel hosts in tests stay apart.
/// </summary>
public sealed class DragonBonesFactory
{
    [ThreadStatic]
    private static DragonBonesFactory? s_factory;

    private readonly Dictionary<string, DragonBonesData> _data = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<TextureAtlasData>> _atlases = new(StringComparer.Ordinal);

    /// <summary>The factory of this thread.</summary>
    public static DragonBonesFactory Factory => s_factory ??= new DragonBonesFactory();

    public WorldClock Clock { get; } = new();

    /// <summary>Parses skeleton JSON and keeps it under the name; none (logged) when it is not skeleton data.</summary>
    public DragonBonesData? ParseDragonBonesData(JsonObject? json, string name, float scale = 1f, string? file = null)
    {
        if (json is null)
            return null;
        var data = DataParser.Parse(json, file ?? name, scale);
        if (data is null)
            return null;
        _data[name] = data;
        return data;
    }

    /// <summary>Parses atlas JSON and adds it to those kept under the name.</summary>
    public TextureAtlasData ParseTextureAtlasData(JsonObject json, string name, float scale = 1f, string? file = null)
    {
        var atlas = TextureAtlasData.Parse(json, file ?? name, scale);
        if (!_atlases.TryGetValue(name, out var list))
            _atlases[name] = list = new List<TextureAtlasData>();
        list.Add(atlas);
        return atlas;
    }

    public DragonBonesData? GetDragonBonesData(string name) => _data.GetValueOrDefault(name);

    public IReadOnlyList<TextureAtlasData>? GetTextureAtlasData(string name) => _atlases.GetValueOrDefault(name);

    /// <summary>Forgets the data; disposing drops nothing more, since armatures keep what they use.</summary>
    public void RemoveDragonBonesData(string name, bool dispose = true) => _data.Remove(name);

    /// <summary>Forgets the atlases; with dispose, those whose automatic disposal is on also let go of their material.</summary>
    public void RemoveTextureAtlasData(string name, bool dispose = true)
    {
        if (!_atlases.Remove(name, out var list) || !dispose)
            return;
        foreach (var a in list)
        {
            if (a.AutoDispose)
                a.Material = null;
        }
    }

    /// <summary>
    /// Builds an armature of the named data (none or empty: the first data that has the armature) with the
    /// named skin (empty: its default) and its regions from the named atlases (empty: those under the data's
    /// name, then any). None when the data or armature is unknown.
    /// </summary>
    public Armature? BuildArmature(string armatureName, string? dragonBonesName = null, string? skinName = null, string? atlasName = null)
    {
        DragonBonesData? data;
        string dataName;
        if (!string.IsNullOrEmpty(dragonBonesName))
        {
            data = GetDragonBonesData(dragonBonesName);
            dataName = dragonBonesName;
        }
        else
        {
            var hit = _data.FirstOrDefault(kv => kv.Value.GetArmature(armatureName) != null);
            (dataName, data) = (hit.Key ?? "", hit.Value);
        }
        if (data?.GetArmature(armatureName) is not { } armatureData)
            return null;
        var armature = new Armature(armatureData);
        var skin = (string.IsNullOrEmpty(skinName) ? null : armatureData.GetSkin(skinName)) ?? armatureData.DefaultSkin;
        if (skin != null)
            ApplySkin(armature, skin, true, null, string.IsNullOrEmpty(atlasName) ? dataName : atlasName);
        armature.AdvanceTime(0);
        return armature;
    }

    /// <summary>Builds an armature and puts it on a scene object (a new one when none is given) with its renderer.</summary>
    public ArmatureComponent? BuildArmatureComponent(string armatureName, string? dragonBonesName = null, string? skinName = null,
        string? atlasName = null, SceneObject? gameObject = null)
    {
        if (BuildArmature(armatureName, dragonBonesName, skinName, atlasName) is not { } armature)
            return null;
        var o = gameObject ?? new SceneObject(armatureName);
        var component = o.AddComponent<ArmatureComponent>();
        component.Attach(armature);
        return component;
    }

    /// <summary>
    /// Puts a skin's displays on the armature's slots, with regions from the named atlases. Slots the skin does
    /// not name keep their displays unless overriding; excluded slots are left alone.
    /// </summary>
    public void ReplaceSkin(Armature armature, SkinData skin, bool isOverride = false, IReadOnlyCollection<string>? exclude = null, string? atlasName = null) =>
        ApplySkin(armature, skin, isOverride, exclude, atlasName);

    private void ApplySkin(Armature armature, SkinData skin, bool isOverride, IReadOnlyCollection<string>? exclude, string? atlasName)
    {
        var atlases = (atlasName is null ? null : GetTextureAtlasData(atlasName)) ?? (IReadOnlyList<TextureAtlasData>)Array.Empty<TextureAtlasData>();
        foreach (var slot in armature.Slots)
        {
            if (exclude?.Contains(slot.Name) == true)
                continue;
            if (skin.GetDisplays(slot.Name) is not { } displays)
            {
                if (isOverride)
                    slot.SetDisplays(new List<SlotDisplay?>());
                continue;
            }
            var list = new List<SlotDisplay?>(displays.Count);
            foreach (var d in displays)
                list.Add(d is null ? null : new SlotDisplay(d, d is ArmatureDisplayData ? null : FindTexture(atlases, d)));
            slot.SetDisplays(list);
        }
    }

    private TextureData? FindTexture(IReadOnlyList<TextureAtlasData> preferred, DisplayData d)
    {
        foreach (var a in preferred)
        {
            if ((a.GetTexture(d.Path) ?? a.GetTexture(d.Name)) is { } t)
                return t;
        }
        foreach (var list in _atlases.Values)
        {
            foreach (var a in list)
            {
                if ((a.GetTexture(d.Path) ?? a.GetTexture(d.Name)) is { } t)
                    return t;
            }
        }
        return null;
    }
}

/// <summary>Advances the armatures added to it, and lets go of disposed ones at its next tick.</summary>
public sealed class WorldClock
{
    private readonly List<Armature> _armatures = new();

    public IReadOnlyList<Armature> Armatures => _armatures;

    public void Add(Armature armature)
    {
        if (!_armatures.Contains(armature))
            _armatures.Add(armature);
    }

    public void Remove(Armature armature) => _armatures.Remove(armature);

    public void AdvanceTime(float dt)
    {
        _armatures.RemoveAll(a => a.IsDisposed);
        foreach (var a in _armatures.ToArray())
            a.AdvanceTime(dt);
    }
}
