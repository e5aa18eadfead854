using Engine.Core;

namespace Engine.Content;

/// <summary>A text or byte asset: its bytes, and the same bytes decoded as UTF-8.</summary>
public sealed class TextAsset : EngineObject
{
    string? _text;
    byte[]? _bytes;

    public TextAsset(byte[] bytes, string name)
    {
        _bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
        Name = name;
    }

    /// <summary>The bytes as they were stored.</summary>
    public byte[] Bytes => _bytes ?? [];

    /// <summary>The bytes decoded as UTF-8 (a byte-order mark is dropped).</summary>
    public string Text => _text ??= TextDecoding.Utf8(Bytes);

    /// <summary>Forgets the bytes; the asset is dead afterwards.</summary>
    public void Release()
    {
        _bytes = null;
        _text = null;
        MarkDead();
    }
}
