using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Color = Engine.Rendering.Color;

namespace Platform.Host;

/// <summary>
/// The host's toasts, alerts and parental gate over the app, built with the interface layer on a
/// canvas above every other. An alert dims the screen and, being in front, takes every tap until
/// its button or the Enter key closes it.
/// </summary>
internal sealed class HostOverlay : Behaviour
{
    const int OnTop = 1_000_000;
    static readonly Color Dim = new(0, 0, 0, 0.55f);
    static readonly Color Panel = Color.FromBytes(250, 250, 250);
    static readonly Color ButtonColor = Color.FromBytes(0, 120, 215);
    static readonly Color ToastBack = new(0.15f, 0.15f, 0.15f, 0.9f);

    static HostOverlay? _instance;

    SceneObject _alert = null!;
    Label _message = null!;
    readonly List<Label> _toastLabels = [];
    int _toastsShown = -1;

    /// <summary>Creates the overlay on its own kept object on first need.</summary>
    public static void Ensure()
    {
        if (!World.IsRunning || Alive(_instance)) return;
        var holder = new SceneObject("[HostOverlay]", null, rect: true);
        SceneObject.KeepAcrossScenes(holder);
        _instance = holder.AddComponent<HostOverlay>();
    }

    protected override void OnCreate()
    {
        var canvas = SceneObject.AddComponent<Canvas>();
        canvas.SortingOrder = OnTop;
        SceneObject.AddComponent<GraphicRaycaster>();
        BuildAlert();
        // Built last, so the parental gate lies above an alert as well.
        var gate = new SceneObject("ParentalGate", Transform, rect: true);
        gate.RectTransform!.Stretch();
        gate.AddComponent<ParentalGatePanel>();
        // The back key closes the gate (a refusal) or the alert in front of everything else.
        BackKey.Register(() =>
        {
            if (ParentalGate.IsAsking) ParentalGate.Refuse();
            else if (AlertDialogs.Current is not null) AlertDialogs.Dismiss();
            else return false;
            return true;
        }, BackKey.Layer.Overlay, owner: this);
    }


    protected override void OnFrame()
    {
        if (AlertDialogs.Current is not null && InputSystem.Current.WasPressed(Key.Enter)) AlertDialogs.Dismiss();
    }

    // After the frame tasks, so an alert or toast raised this frame is drawn this frame.
    protected override void OnLateFrame()
    {
        Toasts.Expire();
        ShowAlert(AlertDialogs.Current);
        if (_toastsShown == Toasts.Version) return;
        _toastsShown = Toasts.Version;
        ShowToasts(Toasts.Visible);
    }

    int ScreenWidth => World.Current.Renderer.ScreenWidth;
    int ScreenHeight => World.Current.Renderer.ScreenHeight;

    void BuildAlert()
    {
        _alert = new SceneObject("Alert", Transform, rect: true);
        _alert.RectTransform!.Stretch();
        _alert.AddComponent<Image>().Color = Dim;

        var panel = new SceneObject("Panel", _alert.Transform, rect: true);
        panel.AddComponent<Image>().Color = Panel;
        Place(panel.RectTransform!, AlertDialogs.PanelRect(ScreenWidth, ScreenHeight));

        var size = ScreenHeight / 22f;
        var message = new SceneObject("Message", panel.Transform, rect: true);
        message.RectTransform!.Stretch(left: size, bottom: size * 2.5f, right: size, top: size);
        _message = message.AddComponent<Label>();
        _message.FontSize = (int)size;
        _message.Color = Palette.Ink;
        _message.RaycastTarget = false;

        var button = new SceneObject("OK", _alert.Transform, rect: true);
        button.AddComponent<Image>().Color = ButtonColor;
        button.AddComponent<Button>().OnClick.AddListener(AlertDialogs.Dismiss);
        Place(button.RectTransform!, AlertDialogs.ButtonRect(ScreenWidth, ScreenHeight));
        var caption = new SceneObject("Caption", button.Transform, rect: true);
        caption.RectTransform!.Stretch();
        var label = caption.AddComponent<Label>();
        label.Text = "OK";
        label.FontSize = (int)size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;

        _alert.SetActive(false);
    }

    void ShowAlert(string? message)
    {
        _alert.SetActive(message is not null);
        if (message is not null && _message.Text != message) _message.Text = message;
    }

    void ShowToasts(IReadOnlyList<string> texts)
    {
        while (_toastLabels.Count < texts.Count) _toastLabels.Add(NewToast());
        var size = ScreenHeight / 24f;
        var y = ScreenHeight * 0.15f;
        for (var i = 0; i < _toastLabels.Count; i++)
        {
            var toast = _toastLabels[i];
            var shown = i < texts.Count;
            var back = toast.Transform.Parent!.SceneObject;
            back.SetActive(shown);
            if (!shown) continue;
            // Newest at the bottom, older ones above it.
            toast.Text = texts[texts.Count - 1 - i];
            var width = toast.PreferredWidth + size * 2;
            Place(back.RectTransform!, new RectF((ScreenWidth - width) / 2f, ScreenHeight - y - size * 2, width, size * 2));
            y += size * 2.5f;
        }
    }

    Label NewToast()
    {
        var back = new SceneObject("Toast", Transform, rect: true);
        var image = back.AddComponent<Image>();
        image.Color = ToastBack;
        image.RaycastTarget = false;
        var text = new SceneObject("Text", back.Transform, rect: true);
        text.RectTransform!.Stretch();
        var label = text.AddComponent<Label>();
        label.FontSize = (int)(ScreenHeight / 24f);
        label.Color = Color.White;
        label.Alignment = TextAnchor.MiddleCenter;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>Places an element at a rectangle given in screen pixels from the top left.</summary>
    void Place(RectTransform rect, RectF screen)
    {
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = screen.Size;
        // The canvas counts y upwards from the bottom of the screen.
        rect.AnchoredPosition = new Vector2(screen.X, ScreenHeight - screen.YMax);
    }
}
