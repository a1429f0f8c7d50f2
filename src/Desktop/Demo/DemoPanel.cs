/*
 * Assembles the demo's canvas in code: Build creates the canvas, then hangs the panel, caption,
 * button and volume slider below it. Box and Label create an image or text object without any
 * layout, and their callers position it afterwards, mostly through Place (fixed size at one anchor
 * point) or Stretch (follows the parent). Once Build returns, the work left here is done by two
 * listeners: the button's advances the SoundBoard that was passed in, the slider's writes the
 * global AudioListener.Volume. Each also rewrites the label it captured, so nothing has to poll
 * for changes.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace Desktop.Demo;

/// <summary>
/// The user-interface half of the demo: a rounded panel across the lower third with a rich-text
/// caption, a button that plays the synthesised sounds in turn and a slider for the master volume.
/// </summary>
public static class DemoPanel
{
    private static readonly Color Ink = new(0.16f, 0.2f, 0.3f, 1f);
    private static readonly Color Accent = new(1f, 0.55f, 0.12f, 1f);

    /// <summary>
    /// The board is captured by the button's listener, so it must outlive the panel. Give it its
    /// source before the first press, since PlayNext returns without playing while it has none.
    /// </summary>
    public static void Build(SoundBoard board)
    {
        var canvasObject = SceneObject.CreateUI("Canvas");
        canvasObject.AddComponent<Canvas>();
        // Positions and sizes below are written for this portrait resolution: a panel 960 wide
        // leaves 60 free on either side of 1080.
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);

        var panel = Box("Panel", canvasObject.Transform, new Color(1f, 1f, 1f, 0.92f), ImageShape.RoundedRectangle);
        // Anchor and pivot both sit at the bottom centre, so y is the gap under the panel. It
        // spans 60 to 620 of 1920, about the lower third.
        Place(panel, anchor: new Vector2(0.5f, 0f), pivot: new Vector2(0.5f, 0f), position: new Vector2(0f, 60f), size: new Vector2(960f, 560f));
        panel.GetComponent<Image>()!.CornerRadius = 48f;

        var caption = Label("Caption", panel.Transform,
            "<b>Gear Gun</b> demo: <color=#ff8a1e>lit shapes</color>, <i>particles</i> and <size=52><b>sound</b></size>", 44, TextAnchor.MiddleCenter);
        // Hung from the panel's top edge, so a negative y moves it down, here by 36.
        Place(caption, anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f), position: new Vector2(0f, -36f), size: new Vector2(880f, 120f));

        var button = Box("Sound Button", panel.Transform, Accent, ImageShape.RoundedRectangle);
        Place(button, anchor: new Vector2(0.5f, 0.5f), pivot: new Vector2(0.5f, 0.5f), position: new Vector2(0f, 30f), size: new Vector2(620f, 140f));
        // Half the button's height of 140, which rounds its ends into semicircles.
        button.GetComponent<Image>()!.CornerRadius = 70f;
        var buttonLabel = Label("Label", button.Transform, "Play a sound", 52, TextAnchor.MiddleCenter);
        Stretch(buttonLabel);
        var labelText = buttonLabel.GetComponent<Text>()!;
        labelText.Color = Color.White;
        labelText.FontStyle = FontStyle.Bold;
        var click = button.AddComponent<Button>();
        click.TargetGraphic = button.GetComponent<Image>();
        click.OnClick.AddListener(() =>
        {
            board.PlayNext();
            // Read after PlayNext, so it names the clip just started; while nothing has played
            // yet, the name is null and prints as nothing.
            labelText.text = $"Played: {board.LastPlayed?.Name}";
        });

        var volumeLabel = Label("Volume Label", panel.Transform, "Volume 100%", 38, TextAnchor.MiddleLeft);
        Place(volumeLabel, anchor: new Vector2(0f, 0f), pivot: new Vector2(0f, 0f), position: new Vector2(60f, 150f), size: new Vector2(400f, 60f));
        Slider(panel.Transform, volumeLabel.GetComponent<Text>()!);
    }

    /// <summary>
    /// Builds the slider as nested objects, track over fill area over fill and track over handle
    /// area over handle, then hands the fill and handle rectangles to the Slider component on the
    /// track. The label is the caller's and is rewritten on each change.
    /// </summary>
    private static void Slider(Transform parent, Text label)
    {
        var track = Box("Volume Slider", parent, new Color(0.85f, 0.88f, 0.93f, 1f), ImageShape.RoundedRectangle);
        Place(track, anchor: new Vector2(0.5f, 0f), pivot: new Vector2(0.5f, 0f), position: new Vector2(0f, 80f), size: new Vector2(840f, 40f));
        track.GetComponent<Image>()!.CornerRadius = 20f;

        var fillArea = SceneObject.CreateUI("Fill Area", track.Transform);
        Stretch(fillArea);
        var fill = Box("Fill", fillArea.Transform, new Color(0.25f, 0.7f, 0.95f, 1f), ImageShape.RoundedRectangle);
        Stretch(fill);
        fill.GetComponent<Image>()!.CornerRadius = 20f;

        var handleArea = SceneObject.CreateUI("Handle Area", track.Transform);
        Stretch(handleArea);
        var handle = Box("Handle", handleArea.Transform, Color.White, ImageShape.Circle);
        var handleRect = (RectTransform)handle.Transform;
        handleRect.AnchorMin = new Vector2(0f, 0.5f);
        handleRect.AnchorMax = new Vector2(0f, 0.5f);
        handleRect.Pivot = new Vector2(0.5f, 0.5f);
        // A fixed size, larger than the track's height of 40, so the handle stands out 22 above
        // and below it.
        handleRect.SizeDelta = new Vector2(84f, 84f);
        var ring = Box("Ring", handle.Transform, Ink, ImageShape.Circle);
        // An inset of 10 makes the ring 64 across inside the 84 handle, leaving a white rim 10
        // wide.
        Stretch(ring, inset: 10f);
        ring.GetComponent<Image>()!.Color = Accent;

        var slider = track.AddComponent<Slider>();
        slider.FillRect = (RectTransform)fill.Transform;
        slider.HandleRect = handleRect;
        slider.TargetGraphic = handle.GetComponent<Image>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        // The range of 0 to 1 is used as the volume directly and only the label turns it into a
        // percentage: 0.426 shows as 43%.
        slider.OnValueChanged.AddListener(v =>
        {
            AudioListener.Volume = v;
            label.text = $"Volume {MathF.Round(v * 100f)}%";
        });
        // Starts from the volume in force. This comes after the range and the listener are set, so
        // a change raised here reaches the label too.
        slider.Value = AudioListener.Volume;
    }

    private static SceneObject Box(string name, Transform parent, Color color, ImageShape shape)
    {
        var obj = SceneObject.CreateUI(name, parent);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        return obj;
    }

    private static SceneObject Label(string name, Transform parent, string text, int size, TextAnchor alignment)
    {
        var obj = SceneObject.CreateUI(name, parent);
        var t = obj.AddComponent<Text>();
        t.text = text;
        t.FontSize = size;
        t.Color = Ink;
        t.Alignment = alignment;
        return obj;
    }

    /// <summary>
    /// With both anchors on one point the parent's size has no influence, so SizeDelta is the
    /// object's own size and the position is measured from that anchor to the pivot.
    /// </summary>
    private static void Place(SceneObject obj, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
    }

    /// <summary>
    /// With the anchors on opposite corners, SizeDelta is the difference from the parent's size: an
    /// inset of 10 gives -20, which the centred pivot splits into 10 on every side. An inset of
    /// zero covers the parent exactly.
    /// </summary>
    private static void Stretch(SceneObject obj, float inset = 0f)
    {
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(-2f * inset, -2f * inset);
    }
}
