using Engine.Core;

namespace Engine.Rendering;

/// <summary>How something is drawn: a colour and named texture properties ("_MainTex" is the main one).</summary>
public sealed class Material : EngineObject
{
    public const string MainTextureProperty = "_MainTex";
    public const string ColorProperty = "_Color";

    readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name = "Material") => Name = name;

    /// <summary>A copy with the same properties, for changing one user's look without touching the others.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
    }

    /// <summary>The tint multiplied into everything drawn with the material; white by default.</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>Sets a texture property by name (null clears it).</summary>
    public void SetTexture(string property, Texture? texture) => _textures[property] = texture;

    /// <summary>The texture under a property name, or null.</summary>
    public Texture? GetTexture(string property) =>
        _textures.TryGetValue(property, out var t) && Alive(t) ? t : null;

    public bool HasTexture(string property) => _textures.ContainsKey(property);

    public void SetColor(string property, Color color) => _colors[property] = color;
    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.White;

    public void SetFloat(string property, float value) => _floats[property] = value;
    public float GetFloat(string property) => _floats.TryGetValue(property, out var f) ? f : 0f;

    /// <summary>Forgets the material; its textures stay.</summary>
    public void Release() => MarkDead();
}
