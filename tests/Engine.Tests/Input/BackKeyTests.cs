/*
 * Checks who gets the Escape key when several ways back are registered. Tests register callbacks
 * made by Way, press Escape through the scene's input, and compare the names gathered in _taken,
 * which records the order of asking. A callback that returns true ends the search, while false
 * passes the key on to the next one.
 */
using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Input;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Input;

/// <summary>Escape as the back key: the frontmost way back takes it, a text field before the page, and it never quits.</summary>
public sealed class BackKeyTests : IDisposable
{
    readonly UiScene _scene = new();
    readonly List<string> _taken = [];

    public void Dispose() => _scene.Dispose();

    Func<bool> Way(string name, bool acts = true) => () =>
    {
        _taken.Add(name);
        return acts;
    };

    void PressEscape()
    {
        // The press is just queued as input; the step runs the frame in which it is handled.
        _scene.Input.PressKey(Key.Escape);
        _scene.Step();
    }

    [Fact]
    public void The_front_layer_and_within_it_the_newest_way_back_take_the_key_first()
    {
        BackKey.Register(Way("page"));
        BackKey.Register(Way("overlay"), BackKey.Layer.Overlay);
        var dialog = BackKey.Register(Way("dialog"), BackKey.Layer.Dialog);
        // Registered last, yet "overlay" takes the key, so the layer counts before age.
        BackKey.Register(Way("newer page"));

        PressEscape();
        Assert.Equal(["overlay"], _taken);

        _taken.Clear();
        BackKey.Register(Way("overlay with nothing to close", acts: false), BackKey.Layer.Overlay);
        PressEscape();
        // Within the layer the newest is asked first. It returns false, so the older overlay gets
        // its turn and the search ends there.
        Assert.Equal(["overlay with nothing to close", "overlay"], _taken);
    }

    [Fact]
    public void A_way_back_that_is_disposed_or_whose_owner_is_gone_takes_nothing()
    {
        var owner = new SceneObject("game").AddComponent<EventLog>();
        BackKey.Register(Way("page"));
        // Newer than "page" in the same layer, so it would take the key first if its owner were
        // still alive.
        BackKey.Register(Way("game"), owner: owner);
        BackKey.Register(Way("dialog"), BackKey.Layer.Dialog).Dispose();

        SceneObject.DestroyNow(owner.SceneObject);
        PressEscape();

        Assert.Equal(["page"], _taken);
    }

    [Fact]
    public void With_nothing_to_go_back_to_the_key_does_nothing_and_the_app_runs_on()
    {
        PressEscape();
        PressEscape();

        Assert.False(AppInfo.QuitRequested);
    }

    [Fact]
    public void Escape_in_a_text_field_closes_the_field_and_the_page_behind_keeps_its_place()
    {
        BackKey.Register(Way("page"));
        var back = _scene.AddImage("field", new(100, 100, 400, 60));
        var field = back.AddComponent<InputField>();
        var label = new SceneObject("text", back.Transform, rect: true).AddComponent<Label>();
        field.TextComponent = label;
        // The point lies inside the field's area, x 100 to 500 and y 100 to 160, so focus comes
        // from a real click.
        _scene.Click(new Vector2(150, 130));
        Assert.True(field.IsFocused);

        PressEscape();
        Assert.False(field.IsFocused);
        // One press does one thing: the field used it up, so the page is reached by the second
        // press.
        Assert.Empty(_taken);

        PressEscape();
        Assert.Equal(["page"], _taken);
        Assert.False(AppInfo.QuitRequested);
    }
}
