namespace Sandbox.Review;

/// <summary>
/// An asynchronous step of the review flow. It completes on the main thread; a caller either polls
/// <see cref="IsDone"/> frame by frame or listens to <see cref="Completed"/>.
/// </summary>
public class ReviewOperation
{
    private Action<ReviewOperation>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>How the step ended; meaningful once <see cref="IsDone"/>.</summary>
    public ReviewErrorCode Error { get; private set; }

    /// <summary>Runs once the step is done (at once when it already is).</summary>
    public event Action<ReviewOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
                return;
            }

            _completed += value;
        }

        remove => _completed -= value;
    }

    internal void Finish(ReviewErrorCode error)
    {
        if (IsDone)
        {
            return;
        }

        Error = error;
        IsDone = true;
        var done = _completed;
        _completed = null;
        done?.Invoke(this);
    }
}

/// <summary>A step of the review flow that also yields a result on success.</summary>
public sealed class ReviewOperation<T> : ReviewOperation
    where T : class
{
    private T? _result;

    /// <summary>The result of a successful step; null while running or after an error.</summary>
    public T? GetResult() => IsDone && Error == ReviewErrorCode.NoError ? _result : null;

    internal void Finish(ReviewErrorCode error, T? result)
    {
        _result = result;
        Finish(error);
    }
}
