namespace Quillon.Platform;

/// <summary>Static front of the current host's main-thread queue.</summary>
public static class MainThread
{
    /// <summary>Posts to the queue of the host of the calling thread; capture <see cref="Queue"/> first when posting from elsewhere.</summary>
    public static PostedItem Post(Action action) => Host.RequireCurrent().MainThread.Post(action);

    /// <summary>The current host's queue, to hand to work that completes on another thread.</summary>
    public static MainThreadQueue Queue => Host.RequireCurrent().MainThread;

    /// <summary>True on the thread that runs the current host's frames.</summary>
    public static bool IsMainThread => Host.Current is { } h && h.OwnerThreadId == Environment.CurrentManagedThreadId;
}
