/*
 * Pins the edges of TextDecoding.Utf8: a complete mark is dropped at the start, kept as U+FEFF
 * further on, and a cut-off mark decodes to one replacement character.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public sealed class TextDecodingTests
{
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x61, 0x62 }, "ab")]
    [InlineData(new byte[] { 0x61, 0x62 }, "ab")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, "")]
    [InlineData(new byte[] { 0xEF, 0xBB }, "\uFFFD")]
    [InlineData(new byte[] { 0x61, 0xEF, 0xBB, 0xBF }, "a\uFEFF")]
    [InlineData(new byte[] { 0xE4, 0xB8, 0xAD }, "中")]
    public void Only_a_leading_byte_order_mark_is_dropped(byte[] bytes, string text) =>
        Assert.Equal(text, TextDecoding.Utf8(bytes));
}
