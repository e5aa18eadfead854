/*
 * Checks how ResManager finds, loads, shares and disposes texts, bytes, textures and sprites. The
 * tests write files into the data, package and cache directories or a resource folder, request
 * them, and step frames until a callback answers; most go through the Load helper for this. The
 * manager remembers loaded records and failed keys by path and location, so the order of writing,
 * loading and disposing within a test matters. A request for a remembered key is answered within
 * the call.
 */
using Engine.Core;
using Engine.Rendering;
using Shell.Assets;
using Asset = Shell.Assets.ResManager.Asset;

namespace Shell.Tests.Assets;

public sealed class ResManagerTests : IDisposable
{
    /// <summary>
    /// Initializers run in the order written, so the world stands before the log capture begins;
    /// Dispose takes them down the other way round.
    /// </summary>
    readonly AssetsHost _env = new();
    readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _env.Dispose();
    }

    internal static byte[] Png(int width, int height, Color color)
    {
        var texture = new Texture(width, height);
        texture.Fill(color);
        return texture.EncodeToPng();
    }

    /// <summary>
    /// Turning the bytes round twice gives them back, so this makes the stored form of an image
    /// that the manager reads from the name with ".txt" added.
    /// </summary>
    static byte[] Reversed(byte[] bytes) => [.. bytes.Reverse()];

    /// <summary>Loads one asset and steps until it has an outcome; the delivered record, or none on failure.</summary>
    Asset? Load(Asset asset)
    {
        // Either callback may run inside LoadAsset itself, when the key is already loaded or has
        // failed before. The record returned is the one delivered, which for a known key is the
        // earlier one and not the argument.
        Asset? result = null;
        var failed = false;
        ResManager.Instance.LoadAsset(asset, a => result = a, _ => failed = true);
        _env.StepUntil(() => result is not null || failed);
        return result;
    }

    string RootOf(string where) => where switch
    {
        "data" => _env.DataPath,
        "cache" => _env.CachePath,
        _ => _env.PackagePath,
    };

    /// <summary>
    /// The rows set places against each other. A file in the data directory beats the one in the
    /// named location, even when it is just the ".txt" variant. The search path "sub/" comes before
    /// the bare path for StreamingAssets ("below" beats "top") but after it for TemporaryCache
    /// ("direct" beats "below").
    /// </summary>
    public static TheoryData<AssetPath, string, string, string> LocationCases => new()
    {
        // location, search path, files as "where:relative=content;...", text expected
        { AssetPath.StreamingAssets, "", "package:t.txt=shipped", "shipped" },
        { AssetPath.PersistentData, "", "data:t.txt=saved", "saved" },
        { AssetPath.TemporaryCache, "", "cache:t.txt=temp", "temp" },
        { AssetPath.StreamingAssets, "", "package:t.txt=shipped;data:t.txt=saved", "saved" },
        { AssetPath.TemporaryCache, "", "cache:t.txt=temp;data:t.txt=saved", "saved" },
        { AssetPath.StreamingAssets, "", "package:t.txt=shipped;data:t.txt.txt=variant", "variant" },
        { AssetPath.StreamingAssets, "sub/", "package:t.txt=top;package:sub/t.txt=below", "below" },
        { AssetPath.TemporaryCache, "sub/", "cache:t.txt=direct;cache:sub/t.txt=below", "direct" },
        { AssetPath.PersistentData, "sub/", "data:sub/t.txt=below", "below" },
    };

    [Theory]
    [MemberData(nameof(LocationCases))]
    public void Files_are_read_from_their_location_with_the_data_directory_first(AssetPath location, string searchPath, string files, string expected)
    {
        foreach (var file in files.Split(';'))
        {
            // "package:sub/t.txt=below" is split at the first colon into "package" and the rest,
            // then at the first equals sign into "sub/t.txt" and "below". A content may therefore
            // hold an equals sign but no semicolon, which separates the files.
            var (where, rest) = (file[..file.IndexOf(':')], file[(file.IndexOf(':') + 1)..]);
            var (relative, content) = (rest[..rest.IndexOf('=')], rest[(rest.IndexOf('=') + 1)..]);
            // Texts are stored as they read, also under the ".txt" variant: the row expecting
            // "variant" shows that texts are not turned round as images are.
            _env.WriteFile(RootOf(where), relative, System.Text.Encoding.UTF8.GetBytes(content));
        }
        ResManager.Instance.searchPath = searchPath;

        var loaded = Load(new Asset("t.txt", AssetType.Text, location, false));

        Assert.Equal(expected, loaded?.text);
    }

    [Fact]
    public void The_engine_resources_give_texts_bytes_sprites_and_sets_by_path_without_the_search_path()
    {
        var folder = Path.Combine(_env.DataPath, "..", "resources-" + Guid.NewGuid().ToString("N"));
        _env.WriteFile(folder, "texts/hello.txt", "hi"u8.ToArray());
        _env.WriteFile(folder, "data/blob.bytes", [1, 2, 3]);
        _env.WriteFile(folder, "ui/res.png", Png(4, 2, Color.Green));
        _env.WriteFile(folder, "ui/set.png", Png(2, 2, Color.Green));
        Engine.Resources.EngineResources.AddFolder(folder);
        // A search path that leads nowhere: if it were put in front of resource paths, every load
        // below would fail.
        ResManager.Instance.searchPath = "nowhere/";

        Assert.Equal("hi", Load(new Asset("texts/hello", AssetType.Text, AssetPath.Resources, false))?.text);
        Assert.Equal([1, 2, 3], Load(new Asset("data/blob", AssetType.Bytes, AssetPath.Resources, false))?.bytes);
        var sprite = Load(new Asset("ui/res", AssetType.Sprite, AssetPath.Resources, false))!;
        Assert.Equal(4, sprite.texture!.Width);
        // An image without any slicing gives a set of one sprite.
        Assert.Single(Load(new Asset("ui/set", AssetType.Sprites, AssetPath.Resources, false))!.sprites!);
        Assert.Null(Load(new Asset("ui/none", AssetType.Texture2D, AssetPath.Resources, false)));
        Assert.Null(Load(new Asset("sounds/none", AssetType.AudioClip, AssetPath.Resources, false)));

        ResManager.Instance.DisposeAsset(sprite);
        // Disposing must also take the record out of the table, or later requests would be handed
        // a dead asset.
        Assert.Null(ResManager.Instance.GetAsset("ui/res", AssetPath.Resources));
    }

    /// <summary>
    /// The flag decides the order and does not exclude a variant. With both files stored it picks
    /// red (255) or black (0); with one stored, that one is read whatever the flag says.
    /// </summary>
    [Theory]
    [InlineData(false, "plain only", 255)]
    [InlineData(false, "reversed only", 0)]
    [InlineData(false, "both", 255)]
    [InlineData(true, "both", 0)]
    [InlineData(true, "plain only", 255)]
    public void An_image_is_read_from_the_variant_tried_first_and_a_reversed_one_is_turned_back(bool priorityLoadEncrypted, string stored, int expectedRed)
    {
        // The plain file is red, the reversed one black, so the pixel tells which was read.
        if (stored != "reversed only") _env.WriteFile(_env.PackagePath, "ui/icon.png", Png(4, 4, Color.Red));
        if (stored != "plain only") _env.WriteFile(_env.PackagePath, "ui/icon.png.txt", Reversed(Png(4, 4, Color.Black)));
        ResManager.Instance.priorityLoadEncrypted = priorityLoadEncrypted;

        // textureReadonly is switched off because the test reads a pixel, and a texture loaded
        // with the default is not readable.
        var loaded = Load(new Asset("ui/icon.png", AssetType.Texture2D, AssetPath.StreamingAssets, false) { textureReadonly = false });

        Assert.Equal(expectedRed, loaded!.texture!.GetPixel(1, 1).RByte);
        Assert.Equal("icon.png", loaded.texture.Name);
    }

    [Fact]
    public void A_sprite_covers_its_whole_texture_with_a_centred_pivot()
    {
        _env.WriteFile(_env.DataPath, "ui/pic.png", Png(8, 6, Color.Green));
        var loaded = Load(new Asset("ui/pic.png", AssetType.Sprite, AssetPath.PersistentData, false))!;
        // The sides differ, 8 by 6, so swapped width and height would show in the rectangle.
        Assert.Equal(new RectF(0, 0, 8, 6), loaded.sprite!.Rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), loaded.sprite.Pivot);
        Assert.Equal(1u, loaded.sprite.Extrude);
        Assert.False(loaded.texture!.IsReadable);
    }

    [Fact]
    public void Bytes_that_are_no_image_fail_the_sprite_load()
    {
        // The file exists and is read, so the failure has to come from decoding and must still
        // reach the failure callback; otherwise Load would run out of frames.
        _env.WriteFile(_env.PackagePath, "ui/broken.png", "not an image"u8.ToArray());
        Assert.Null(Load(new Asset("ui/broken.png", AssetType.Sprite, AssetPath.StreamingAssets, false)));
    }

    [Fact]
    public void A_group_writes_results_from_the_front_in_completion_order_and_skips_failures()
    {
        _env.WriteFile(_env.PackagePath, "a.txt", "A"u8.ToArray());
        _env.WriteFile(_env.PackagePath, "c.txt", "C"u8.ToArray());
        var manager = ResManager.Instance;
        var failing = new Asset("b.txt", AssetType.Text, AssetPath.StreamingAssets, false);
        // Loading b.txt beforehand puts its key among the failed ones, so inside the group it
        // fails at once, ahead of the two files that have to be read.
        Assert.Null(Load(failing));
        var first = new Asset("a.txt", AssetType.Text, AssetPath.StreamingAssets, false);
        var third = new Asset("c.txt", AssetType.Text, AssetPath.StreamingAssets, false);
        var group = new[] { first, new Asset("b.txt", AssetType.Text, AssetPath.StreamingAssets, false), third };
        var progress = new List<float>();
        var done = 0;

        manager.LoadGroup(group, _ => done++, (_, p) => progress.Add(p));
        _env.StepUntil(() => done > 0);
        // More frames after the end, so that a second completion call would be counted.
        _env.Host.Step(5);

        // Each outcome uses up the next slot, and a failure leaves its slot as it was. b.txt fails
        // first and leaves slot 0 with the first asset; a.txt then goes to slot 1, over the
        // failing asset; c.txt goes to slot 2.
        Assert.Equal([first, first, third], group);
        Assert.Equal(1, done);
        // The failure counts towards progress too, so three members give three steps and end at 1.
        Assert.Equal([1f / 3, 2f / 3, 1f], progress, new FloatComparer());
    }

    [Fact]
    public void An_empty_group_calls_neither_callback()
    {
        var called = false;
        ResManager.Instance.LoadGroup([], _ => called = true, (_, _) => called = true);
        _env.Host.Step(3);
        Assert.False(called);
    }

    [Fact]
    public void A_failed_key_fails_at_once_until_it_is_removed_from_the_failed_table()
    {
        var manager = ResManager.Instance;
        Assert.Null(Load(new Asset("late.txt", AssetType.Text, AssetPath.StreamingAssets, false)));
        // The file is there from now on, yet the key keeps failing, because the failed table is
        // asked before the disk.
        _env.WriteFile(_env.PackagePath, "late.txt", "here"u8.ToArray());

        var failedAtOnce = false;
        manager.LoadAsset(new Asset("late.txt", AssetType.Text, AssetPath.StreamingAssets, false), null, _ => failedAtOnce = true);
        // No frame was stepped since the request, so the callback must have run inside LoadAsset.
        Assert.True(failedAtOnce);

        manager.RemoveFailedAsset("late.txt", AssetPath.StreamingAssets);
        Assert.Equal("here", Load(new Asset("late.txt", AssetType.Text, AssetPath.StreamingAssets, false))?.text);
    }

    [Fact]
    public void A_second_request_during_a_load_receives_the_first_record_and_a_readonly_mismatch_is_logged()
    {
        _env.WriteFile(_env.PackagePath, "p.png", Png(2, 2, Color.Blue));
        var manager = ResManager.Instance;
        var original = new Asset("p.png", AssetType.Texture2D, AssetPath.StreamingAssets, false);
        var waiter = new Asset("p.png", AssetType.Texture2D, AssetPath.StreamingAssets, false);
        Asset? first = null, second = null;
        manager.LoadAsset(original, a => first = a, null);
        manager.LoadAsset(waiter, a => second = a, null);
        _env.StepUntil(() => first is not null && second is not null);
        Assert.Same(original, first);
        // The waiting request gets the record of the first one; callers must use what the callback
        // delivers and not the asset they passed in.
        Assert.Same(original, second);

        Asset? third = null;
        manager.LoadAsset(new Asset("p.png", AssetType.Texture2D, AssetPath.StreamingAssets, false) { textureReadonly = false }, a => third = a, null);
        // An already loaded key is answered within the call. The different textureReadonly does
        // not cause another load: the old record comes back and the mismatch is logged as an
        // error.
        Assert.Same(original, third);
        Assert.Contains("已加载:p.png,但textureReadonly不一致!", _log.Errors);
    }

    [Fact]
    public void DisposeAll_without_cache_keeps_cached_assets_and_forgets_failures()
    {
        _env.WriteFile(_env.PackagePath, "keep.png", Png(2, 2, Color.Red));
        _env.WriteFile(_env.PackagePath, "drop.png", Png(2, 2, Color.Red));
        var kept = Load(new Asset("keep.png", AssetType.Sprite, AssetPath.StreamingAssets, cached: true))!;
        var dropped = Load(new Asset("drop.png", AssetType.Sprite, AssetPath.StreamingAssets, cached: false))!;
        // Leaves a failed key behind, which DisposeAll has to clear even when it spares the cached
        // assets.
        Assert.Null(Load(new Asset("gone.png", AssetType.Sprite, AssetPath.StreamingAssets, false)));
        var manager = ResManager.Instance;

        manager.DisposeAll(false);

        Assert.Same(kept, manager.GetAsset("keep.png", AssetPath.StreamingAssets));
        Assert.True(kept.texture!.IsAlive);
        Assert.Null(manager.GetAsset("drop.png", AssetPath.StreamingAssets));
        Assert.False(EngineObject.Alive(dropped.texture));
        _env.WriteFile(_env.PackagePath, "gone.png", Png(2, 2, Color.Red));
        // The file was written after the failure, so this load can succeed just because the failed
        // key was forgotten.
        Assert.NotNull(Load(new Asset("gone.png", AssetType.Sprite, AssetPath.StreamingAssets, false)));

        manager.DisposeAll(true);
        Assert.Null(manager.GetAsset("keep.png", AssetPath.StreamingAssets));
        Assert.Equal(0, manager.CurrentCount);
    }

    [Fact]
    public void DisposeAll_during_a_load_answers_nobody_and_resets_the_count()
    {
        _env.WriteFile(_env.PackagePath, "slow.txt", "x"u8.ToArray());
        var manager = ResManager.Instance;
        var called = false;
        manager.LoadAsset(new Asset("slow.txt", AssetType.Text, AssetPath.StreamingAssets, false), _ => called = true, _ => called = true);
        // The load counts as running as soon as LoadAsset returns, so DisposeAll below really
        // meets one in progress.
        Assert.Equal(1, manager.CurrentCount);

        manager.DisposeAll(true);
        // Gives the interrupted read time to come back; neither callback may run then, and the
        // count must not be lowered a second time.
        _env.Host.Step(10);

        Assert.False(called);
        Assert.Equal(0, manager.CurrentCount);
    }

    [Fact]
    public void No_more_loads_run_at_once_than_maxLoadingCount_and_the_waiting_ones_follow()
    {
        var manager = ResManager.Instance;
        // The limit is set before the first request, since loads begin inside LoadAsset.
        manager.maxLoadingCount = 2;
        var loaded = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            _env.WriteFile(_env.DataPath, $"gate/t{i}.txt", System.Text.Encoding.UTF8.GetBytes("text " + i));
            manager.LoadAsset(new Asset($"gate/t{i}.txt", AssetType.Text, AssetPath.PersistentData, false), a => loaded.Add(a.text!), null);
        }
        // Taken before any frame is stepped, as the first loads are running by now and could be
        // over after the next frame.
        var most = manager.CurrentCount;

        // A loop of its own instead of StepUntil, because the count has to be sampled after each
        // frame. If 200 frames are not enough, the comparison of the texts fails.
        for (var frame = 0; frame < 200 && loaded.Count < 6; frame++)
        {
            _env.Host.Step();
            most = Math.Max(most, manager.CurrentCount);
        }

        // Equality checks both sides: the limit is not passed, and it is reached, so the loads do
        // run side by side.
        Assert.Equal(2, most);
        // Both lists are sorted because the order in which loads finish is not part of the
        // promise.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => "text " + i).Order(), loaded.Order());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(100, 20)]
    [InlineData(7, 7)]
    public void maxLoadingCount_is_clamped_on_creation(int set, int expected)
    {
        var holder = new SceneObject("holder");
        // While the holder is inactive, the new component's start-up is held back, so the value
        // can be set first. Activating the holder then runs the clamp: 0 becomes 1, 100 becomes 20
        // and 7 stays.
        holder.SetActive(false);
        var manager = holder.AddComponent<ResManager>();
        manager.maxLoadingCount = set;
        holder.SetActive(true);
        Assert.Equal(expected, manager.maxLoadingCount);
    }

    [Fact]
    public void The_untabled_texture_load_reads_the_reversed_variant_and_names_a_failure_without_suffix()
    {
        // Stored under the ".txt" name alone and in the data directory, so the load has to try
        // that place, fall back to the variant and turn its bytes round. Sides of 3 and 5 show
        // that the picture was decoded properly.
        _env.WriteFile(_env.DataPath, "face.png.txt", Reversed(Png(3, 5, Color.White)));
        var manager = ResManager.Instance;
        Texture? texture = null;
        string? failedAddress = null;
        manager.LoadTexture2DFromStreamingAsset("face.png", t => texture = t, onLoadFailed: a => failedAddress = a);
        manager.LoadTexture2DFromStreamingAsset("none.png", _ => Assert.Fail("no file"), onLoadFailed: a => failedAddress = a);
        _env.StepUntil(() => texture is not null && failedAddress is not null);

        Assert.Equal((3, 5), (texture!.Width, texture.Height));
        // The address reported is that of the plain file in the package, without the ".txt" of the
        // variant that was tried as well.
        Assert.Equal(ResManager.streamingAssetPath + "none.png", failedAddress);
        // This way of loading leaves no record in the table, so DisposeAsset and DisposeAll have
        // no entry for the texture.
        Assert.Null(manager.GetAsset("face.png", AssetPath.StreamingAssets));
    }

    sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) < 1e-5f;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
