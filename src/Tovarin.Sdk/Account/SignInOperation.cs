using Tovarin.Platform.Scenes;

namespace Tovarin.Sdk.Account;

/// <summary>
/// A sign-in under way. It ends once: with an account, a failure or a cancellation. Continuations run
/// on the main thread in a frame after it ended, never inside the call that adds them.
/// </summary>
public sealed class SignInOperation
{
    private readonly SdkScheduler _scheduler;
    private readonly List<Action<SignInOperation>> _continuations = new(1);

    /// <summary>An operation of the engine; a fake service ends it with the Set operations below.</summary>
    public SignInOperation(Engine engine)
        : this(SdkScheduler.For(engine))
    {
    }

    internal SignInOperation(SdkScheduler scheduler) => _scheduler = scheduler;

    public bool IsCompleted { get; private set; }
    public bool IsFaulted { get; private set; }
    public bool IsCanceled { get; private set; }

    /// <summary>The account, once the sign-in succeeded; null otherwise.</summary>
    public AccountUser? Result { get; private set; }

    /// <summary>On failure: one <see cref="SignInException"/> inside.</summary>
    public AggregateException? Exception { get; private set; }

    public void ContinueWith(Action<SignInOperation> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (IsCompleted)
            _scheduler.Post(() => continuation(this));
        else
            _continuations.Add(continuation);
    }

    public void SetResult(AccountUser user)
    {
        Result = user;
        End();
    }

    public void SetException(SignInException error)
    {
        IsFaulted = true;
        Exception = new AggregateException(error);
        End();
    }

    public void SetCanceled()
    {
        IsCanceled = true;
        End();
    }

    private void End()
    {
        if (IsCompleted)
            throw new InvalidOperationException("a sign-in ends only once");
        IsCompleted = true;
        foreach (var c in _continuations)
            _scheduler.Post(() => c(this));
        _continuations.Clear();
    }
}
