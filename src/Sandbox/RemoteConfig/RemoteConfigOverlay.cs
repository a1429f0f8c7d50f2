using System.Numerics;
using Engine;
using Engine.UI;

namespace Sandbox.RemoteConfig;

/// <summary>
/// A caption along the bottom of the screen saying what the sandbox cloud services are doing
/// ("Sandbox cloud · 13 values fetched and activated"). It stays while they work, and goes three
/// seconds after their last answer or when the next scene loads, whichever comes first.
/// </summary>
internal sealed class RemoteConfigOverlay : Behaviour
{
    private const float LingerSeconds = 3f;
    private const int SortingOrder = 28000;

    [NonSerialized] private SceneObject? _root;
    [NonSerialized] private SceneObject? _strip;
    [NonSerialized] private Text? _text;
    [NonSerialized] private bool _busy;
    [NonSerialized] private float _left;

    protected override void Awake()
    {
        Build();
        World.Current.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        World.Current.Scenes.SceneLoaded -= OnSceneLoaded;
        if (_root is not null)
        {
            DestroyImmediate(_root);
        }
    }

    public void Show(string line, bool busy)
    {
        _busy = busy;
        _left = LingerSeconds;
        _text!.text = "Sandbox cloud · " + line;
        _strip!.SetActive(true);
    }

    protected override void Update()
    {
        if (_busy || !_strip!.ActiveSelf)
        {
            return;
        }

        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            _strip.SetActive(false);
        }
    }

    private void OnSceneLoaded(Engine.Scenes.Scene scene)
    {
        if (this && !_busy && _strip is not null)
        {
            _strip.SetActive(false);
        }
    }

    // One canvas unit is one device pixel; the caption takes no presses.
    private void Build()
    {
        var root = SandboxUI.RootCanvas("SandboxCloudCanvas", SortingOrder);
        _root = root;

        var safe = Engine.Screen.SafeArea;
        float height = MathF.Round(Engine.Screen.Width * 0.06f);
        _strip = SceneObject.CreateUI("Caption", root.Transform);
        SandboxUI.Place(_strip.RectTransform!, new Vector2(0f, safe.Y), new Vector2(Engine.Screen.Width, height));
        SandboxUI.Paint(_strip, new Color(0.05f, 0.06f, 0.12f, 0.72f), ImageShape.Rectangle, 0f);

        // Plain, not bold, and shrinking no further than the smallest readable size.
        var label = SandboxUI.Stretch(_strip.Transform, "Text", new Vector2(0.03f, 0.1f), new Vector2(0.97f, 0.9f));
        _text = label.AddComponent<Text>();
        _text.FontSize = (int)(height * 0.5f);
        _text.Color = new Color(0.85f, 0.88f, 0.96f, 1f);
        _text.Alignment = TextAnchor.MiddleCenter;
        _text.ResizeTextForBestFit = true;
        _text.ResizeTextMinSize = 10;
        _text.ResizeTextMaxSize = _text.FontSize;
        _strip.SetActive(false);
    }
}
