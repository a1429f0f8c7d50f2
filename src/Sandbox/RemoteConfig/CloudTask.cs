using Engine.Hosting;

namespace Sandbox.RemoteConfig;

/// <summary>How an asynchronous call of the cloud services ended.</summary>
public enum CloudTaskStatus
{
    /// <summary>Not ended yet.</summary>
    Running = 0,

    /// <summary>Ended with its result.</summary>
    RanToCompletion = 1,

    /// <summary>Ended with an error (see <see cref="CloudTask.Error"/>).</summary>
    Faulted = 2,
}

/// <summary>
/// An asynchronous call of the cloud services. It ends once; continuations run on the main thread,
/// on the frame after it ended (or the next frame, for one added after the end).
/// </summary>
public class CloudTask
{
    private readonly List<Action> _continuations = new();

    internal CloudTask()
    {
    }

    public CloudTaskStatus Status { get; private set; }

    public bool IsCompletedSuccessfully => Status == CloudTaskStatus.RanToCompletion;

    /// <summary>What went wrong, for a faulted task.</summary>
    public string? Error { get; private set; }

    /// <summary>Runs <paramref name="continuation"/> on the main thread once the task has ended.</summary>
    public void ContinueWithOnMainThread(Action<CloudTask> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        AddContinuation(() => continuation(this));
    }

    internal void AddContinuation(Action run)
    {
        if (Status != CloudTaskStatus.Running)
        {
            MainThread.Post(run);
        }
        else
        {
            _continuations.Add(run);
        }
    }

    internal void Complete() => End(CloudTaskStatus.RanToCompletion, null);

    internal void Fail(string error) => End(CloudTaskStatus.Faulted, error);

    private void End(CloudTaskStatus status, string? error)
    {
        if (Status != CloudTaskStatus.Running)
        {
            return;
        }

        Status = status;
        Error = error;
        foreach (var run in _continuations)
        {
            MainThread.Post(run);
        }

        _continuations.Clear();
    }
}

/// <summary>An asynchronous call of the cloud services with a result.</summary>
public sealed class CloudTask<T> : CloudTask
{
    internal CloudTask()
    {
    }

    /// <summary>The result; the default value until the task ran to completion.</summary>
    public T Result { get; private set; } = default!;

    public void ContinueWithOnMainThread(Action<CloudTask<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        AddContinuation(() => continuation(this));
    }

    internal void Complete(T result)
    {
        if (Status != CloudTaskStatus.Running)
        {
            return;
        }

        Result = result;
        Complete();
    }
}
