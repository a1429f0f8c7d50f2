using Engine;
using Engine.UI;

namespace Sandbox.Review;

/// <summary>
/// The store's rating dialog over the game: five stars, "Not now", and a submit button that wakes up
/// once a star is chosen. A press beside the card dismisses it too. It lives on a hidden object that
/// survives scene loads, runs on real time, and its controls are engine UI buttons hit-tested by the
/// event system like any other. It takes the keyboard as the store's sheet does on a desktop: the
/// digits 1 to 5 or the left and right arrows choose the stars, Enter or Space touches Submit,
/// and Esc is "Not now".
/// </summary>
internal sealed class ReviewDialog : Behaviour
{
    [NonSerialized] private ReviewDialogView? _view;
    [NonSerialized] private Action<int>? _onClosed;
    [NonSerialized] private int _rating;

    public bool IsOpen => _onClosed is not null;

    public ReviewScreenState State
    {
        get
        {
            if (!IsOpen || _view is null)
            {
                return ReviewScreenState.Hidden;
            }

            Canvas.ForceUpdateCanvases();
            return new ReviewScreenState(
                true,
                _view.Card.GetScreenRect(),
                _view.Stars.Select(s => s.SceneObject.RectTransform!.GetScreenRect()).ToArray(),
                _view.NotNow.SceneObject.RectTransform!.GetScreenRect(),
                _view.Submit.SceneObject.RectTransform!.GetScreenRect(),
                _rating);
        }
    }

    public void Open(Action<int> onClosed)
    {
        // A second launch while one is open ends the first as dismissed, as a store shows one dialog at a time.
        _onClosed?.Invoke(0);
        _onClosed = onClosed;
        _rating = 0;
        _view ??= new ReviewDialogView(Rate, Close);
        _view.Layout();
        _view.ShowRating(0);
        _view.Root.SetActive(true);
    }

    // The view's canvas is a root of its own; it goes with the dialog.
    protected override void OnDestroy()
    {
        if (_view is not null)
        {
            DestroyImmediate(_view.Root);
        }
    }

    protected override void Update()
    {
        if (!IsOpen || _view is null)
        {
            return;
        }

        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Close(false);
            return;
        }

        for (int stars = 1; stars <= 5; stars++)
        {
            if (Input.GetKeyDown(KeyCode.Alpha0 + stars))
            {
                Rate(stars);
            }
        }

        if (Input.GetKeyDown(KeyCode.RightArrow))
        {
            Rate(Math.Min(5, _rating + 1));
        }
        else if (Input.GetKeyDown(KeyCode.LeftArrow) && _rating > 1)
        {
            Rate(_rating - 1);
        }
    }

    private void Rate(int stars)
    {
        _rating = stars;
        _view!.ShowRating(stars);
    }

    private void Close(bool submit)
    {
        var done = _onClosed;
        if (done is null)
        {
            return;
        }

        _onClosed = null;
        _view!.Root.SetActive(false);
        done(submit ? _rating : 0);
    }
}
