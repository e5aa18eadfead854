/*
 * Drives buttons and text fields with simulated pointer, key and text input and checks what they
 * show and report. Each test builds its own UiScene, an 800x600 headless host with one overlay
 * canvas, and disposes it when the test ends. Input is handed to scene.Input first and reaches the
 * controls when Step runs a frame, so the asserts follow a step; Click is one press frame and one
 * release frame. Image rectangles and pointer positions both count from the bottom-left corner, so
 * (150, 140) lies inside the rectangle at (100, 100) of size 200x80.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class ControlTests
{
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)] // a group above that is not interactable
    public void A_button_clicks_only_when_it_and_its_groups_are_interactable(bool interactable, bool groupInteractable, int expectedClicks)
    {
        using var scene = new UiScene();
        var image = scene.AddImage("button", new(100, 100, 200, 80));
        // The group sits on the canvas, the button's parent, so the third row shows that a group
        // higher up blocks a button that is itself interactable.
        scene.Canvas.AddComponent<CanvasGroup>().Interactable = groupInteractable;
        var button = image.AddComponent<Button>();
        button.Interactable = interactable;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        scene.Click(new Vector2(150, 140));
        Assert.Equal(expectedClicks, clicks);
        // A blocked button must also look blocked: zero expected clicks goes with the disabled
        // tint, one click with the normal tint after the release.
        Assert.Equal(expectedClicks == 0 ? button.Colors.Disabled : button.Colors.Normal, image.StateTint);
    }

    [Fact]
    public void The_first_sound_of_the_app_played_from_a_click_plays_and_the_frame_goes_on()
    {
        // Audio's frame system is added by the first sound, here in the middle of the pointer phase.
        using var scene = new UiScene();
        var image = scene.AddImage("button", new(100, 100, 200, 80));
        var sound = image.AddComponent<Engine.Audio.AudioSource>();
        // Off, so that only the click can start the sound and IsPlaying proves the listener ran.
        sound.PlayOnCreate = false;
        sound.Clip = Engine.Audio.AudioClip.FromEncoded(Tests.Audio.SoundFixtures.Wav(0.5), "pop");
        image.AddComponent<Button>().OnClick.AddListener(sound.Play);

        scene.Click(new Vector2(150, 140));

        Assert.True(sound.IsPlaying);
        // Click steps two frames and nothing else steps this scene, so 2 means the frame that
        // started the sound was also completed.
        Assert.Equal(2, scene.Test.World.Clock.FrameCount);
    }

    [Fact]
    public void A_pressed_button_shows_its_pressed_tint_and_sprite_until_released()
    {
        using var scene = new UiScene();
        var image = scene.AddImage("button", new(100, 100, 200, 80));
        // Two separate sprites of equal size: Assert.Same below compares references, so equal
        // content cannot pass for the right sprite.
        var normal = Sprite.FromTexture(new Texture(4, 4), new Vector2(0.5f));
        var pressed = Sprite.FromTexture(new Texture(4, 4), new Vector2(0.5f));
        image.Sprite = normal;
        var button = image.AddComponent<Button>();
        button.PressedSprite = pressed;
        // Press and release are stepped by hand instead of through Click, to look at the button
        // between the two frames.
        scene.Input.Press(new Vector2(150, 140));
        scene.Step();
        Assert.Equal(button.Colors.Pressed, image.StateTint);
        // The pressed sprite takes the place of image.Sprite itself, so the button has to keep the
        // former one and put that same instance back on release.
        Assert.Same(pressed, image.Sprite);
        scene.Input.Release();
        scene.Step();
        Assert.Same(normal, image.Sprite);
        Assert.Equal(button.Colors.Normal, image.StateTint);
    }

    [Fact]
    public void Copies_of_a_button_template_keep_their_own_listeners()
    {
        using var scene = new UiScene();
        var template = SceneObject.CreateTemplate("button", rect: true);
        template.AddComponent<Image>();
        var original = template.AddComponent<Button>();
        var first = SceneObject.Instantiate(template, scene.Canvas.Transform).GetComponent<Button>()!;
        var second = SceneObject.Instantiate(template, scene.Canvas.Transform).GetComponent<Button>()!;
        // Added after both copies exist; counts of 1, 0 and 0 then show that neither the other
        // copy nor the template shares the list.
        first.OnClick.AddListener(() => { });
        Assert.Equal(1, first.OnClick.ListenerCount);
        Assert.Equal(0, second.OnClick.ListenerCount);
        Assert.Equal(0, original.OnClick.ListenerCount);
    }

    /// <summary>
    /// Builds a field with a stretched child label for its text, and a list that receives the text
    /// each time editing ends. The caller owns the returned scene and must dispose it. A limit of 0
    /// means no limit.
    /// </summary>
    static (UiScene Scene, InputField Field, List<string> Ended) Field(int limit = 0)
    {
        var scene = new UiScene();
        var back = scene.AddImage("field", new(100, 100, 400, 60));
        var field = back.AddComponent<InputField>();
        var label = new SceneObject("text", back.Transform, rect: true).AddComponent<Label>();
        label.RectTransform.Stretch();
        field.TextComponent = label;
        field.CharacterLimit = limit;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        return (scene, field, ended);
    }

    [Fact]
    public void A_pressed_field_takes_typing_paste_and_deletion_in_any_script()
    {
        var (scene, field, ended) = Field();
        using var _ = scene;
        scene.Click(new Vector2(150, 130));
        Assert.True(field.IsFocused);

        // Five characters in six UTF-16 units, as the emoji is a surrogate pair; the Backspace
        // below has to remove both of its units.
        scene.Input.Type("ab\u4f60\u597d\U0001F600");
        scene.Step();
        Assert.Equal("ab\u4f60\u597d\U0001F600", field.Text);
        scene.Input.PressKey(Key.Backspace);
        scene.Step();
        Assert.Equal("ab\u4f60\u597d", field.Text); // the emoji goes as one character

        scene.Input.SetClipboard("\u0645\u0631\u062d\u0628\u0627\nx");
        // Moves the caret between the two Chinese characters, in a frame before the paste, so the
        // text must go in at index 3 and not at the end.
        scene.Input.PressKey(Key.Left);
        scene.Step();
        scene.Input.PressKey(Key.V, control: true);
        scene.Step();
        Assert.Equal("ab\u4f60\u0645\u0631\u062d\u0628\u0627x\u597d", field.Text); // pasted at the caret, line break dropped

        scene.Input.PressKey(Key.Home);
        scene.Step();
        scene.Input.PressKey(Key.Delete);
        scene.Step();
        Assert.Equal("b\u4f60\u0645\u0631\u062d\u0628\u0627x\u597d", field.Text);
        // The label has to follow the field after each edit, not only hold the typed text.
        Assert.Equal("b\u4f60\u0645\u0631\u062d\u0628\u0627x\u597d", field.TextComponent!.Text);

        scene.Input.PressKey(Key.Enter);
        scene.Step();
        Assert.False(field.IsFocused);
        // Exactly one entry, equal to the final text: Enter reports the end of editing once.
        Assert.Equal([field.Text], ended);
        scene.Input.Type("ignored");
        scene.Step();
        Assert.DoesNotContain("ignored", field.Text);
    }

    [Fact]
    public void The_caret_stands_before_the_character_it_is_at_even_inside_a_ligature_or_after_a_composed_accent()
    {
        var (scene, field, _) = Field();
        using var _s = scene;
        scene.Click(new Vector2(150, 130));
        // "ffi" is one glyph in the default face; "e" + U+0301 composes to one "é" glyph.
        scene.Input.Type("office e\u0301t\u00e9");
        scene.Step();
        var label = field.TextComponent!;
        float CaretX() => label.Transform.Find("Caret")!.LocalPosition.X;
        // Finds where the first glyph at or after a text position starts, in the label's own
        // space, the same space as CaretX. Inside a ligature no glyph starts, so a position there
        // would give the next glyph.
        float PenOf(int cluster) => label.LayoutToLocal(label.Layout.Glyphs.First(g => g.Cluster >= cluster).Pen).X;
        // Three steps left from the end: before the "e" with its accent (index 7, the same in the composed text).
        void Left(int times)
        {
            for (var i = 0; i < times; i++)
            {
                // One press per frame, so times is the number of caret moves. From the end at
                // index 11 the first three go to 10, 9 and 7, the last one passing "e" and its
                // accent together; the next three go to 6, 5 and 4.
                scene.Input.PressKey(Key.Left);
                scene.Step();
            }
        }
        Left(3);
        Assert.Equal(PenOf(7), CaretX(), 2);
        // Three more: before "ce", right after the ligature.
        Left(3);
        Assert.Equal(PenOf(4), CaretX(), 2);
        // Past the accent the composed text is one shorter: the caret at the end stands after the last glyph.
        scene.Input.PressKey(Key.End);
        scene.Step();
        Assert.Equal(label.LayoutToLocal(new Vector2(label.Layout.Width, 0)).X, CaretX(), 2);
        Assert.True(label.Layout.Glyphs.Count < field.Text.Length, "the ligature and the composed accent take fewer glyphs than characters");
    }

    [Fact]
    public void A_field_keeps_to_its_character_limit_and_a_press_elsewhere_ends_editing()
    {
        var (scene, field, ended) = Field(limit: 3);
        using var _ = scene;
        scene.Click(new Vector2(150, 130));
        // Five characters against a limit of three: the first three stay and the rest are dropped,
        // rather than the whole input being refused.
        scene.Input.Type("\u4f60\u597dxyz");
        scene.Step();
        Assert.Equal("\u4f60\u597dx", field.Text);
        // The point lies outside the field, which covers x 100 to 500 and y 100 to 160. Losing
        // focus this way must report one end of editing, as Enter does.
        scene.Click(new Vector2(700, 500));
        Assert.False(field.IsFocused);
        Assert.Single(ended);
    }
}
