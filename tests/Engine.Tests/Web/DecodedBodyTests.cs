/*
 * Checks how a downloaded body becomes a texture or an audio clip, and what is left when it can't.
 * Before each test a local server gets a PNG made from a real texture, an OGG and a WAV sound, and
 * a plain text file. Each test then sends requests through the test host, which steps until the
 * request is done, and compares the result with what was put in.
 */
using Engine.Rendering;
using Engine.Tests.Audio;
using Engine.Web;

namespace Engine.Tests.Web;

public sealed class DecodedBodyTests : IAsyncLifetime
{
    readonly TestHost _env = new();
    TestWebServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await TestWebServer.StartAsync();
        // Only two corners get a colour. Reading (2, 1) back as blue later shows that size, column
        // and row survived the PNG round trip.
        var picture = new Texture(3, 2);
        picture.SetPixel(0, 0, new Color(1, 0, 0, 1));
        picture.SetPixel(2, 1, new Color(0, 0, 1, 1));
        _server.AddFile("picture.png", picture.EncodeToPng());
        _server.AddFile("tone.ogg", SoundFixtures.Ogg);
        _server.AddFile("tone.wav", SoundFixtures.Wav(0.5));
        _server.AddFile("text.txt", "hello"u8.ToArray());
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _env.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_picture_body_becomes_a_texture_readable_only_when_asked(bool readable)
    {
        using var request = _env.SendAndWait(WebRequest.GetTexture(_server.BaseUrl + "/files/picture.png", readable));

        Assert.Equal(WebResult.Success, request.Result);
        var texture = request.Texture!;
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal("picture", texture.Name);
        Assert.Equal(readable, texture.IsReadable);
        // Pixels can be read only from a texture requested as readable; otherwise GetPixel must
        // throw, though size and name stay available.
        if (readable) Assert.Equal(new Color(0, 0, 1, 1), texture.GetPixel(2, 1));
        else Assert.Throws<InvalidOperationException>(() => texture.GetPixel(0, 0));
    }

    [Theory]
    [InlineData("tone.ogg", 1.5f)]
    [InlineData("tone.wav", 0.5f)]
    public void A_sound_body_becomes_an_audio_clip_named_after_the_file(string file, float seconds)
    {
        using var request = _env.SendAndWait(WebRequest.GetAudioClip($"{_server.BaseUrl}/files/{file}"));

        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal(Path.GetFileNameWithoutExtension(file), request.AudioClip!.Name);
        // Decoded length may differ from the nominal one by 0.01 seconds, so the 1.5 second clip
        // passes from 1.49 to 1.51.
        Assert.InRange(request.AudioClip.Length, seconds - 0.01f, seconds + 0.01f);
    }

    [Fact]
    public void A_body_that_does_not_decode_fails_with_the_reason_and_keeps_its_bytes()
    {
        // The download itself succeeds here, so the failure comes from the decoding step alone,
        // and Text still gives the five letters received.
        using var texture = _env.SendAndWait(WebRequest.GetTexture(_server.BaseUrl + "/files/text.txt"));
        using var clip = _env.SendAndWait(WebRequest.GetAudioClip(_server.BaseUrl + "/files/text.txt"));

        Assert.Equal(WebResult.DataProcessingError, texture.Result);
        Assert.Equal(WebRequest.TextureDecodeError, texture.Error);
        Assert.Null(texture.Texture);
        Assert.Equal("hello", texture.Text);
        Assert.Equal(WebRequest.AudioDecodeError, clip.Error);
        Assert.Null(clip.AudioClip);
    }

    [Fact]
    public void A_missing_picture_is_a_protocol_error_and_nothing_is_decoded()
    {
        using var request = _env.SendAndWait(WebRequest.GetTexture(_server.BaseUrl + "/files/none.png"));

        Assert.True(request.IsProtocolError);
        Assert.Equal(404, request.StatusCode);
        // The 404 is settled before decoding, so the result is a protocol error and not a decode
        // error.
        Assert.Null(request.Texture);
    }
}
