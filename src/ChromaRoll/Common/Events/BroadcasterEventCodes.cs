namespace ChromaRoll.Common.Events;

/// <summary>Event codes carried by the <see cref="Broadcaster"/>.</summary>
public static class BroadcasterEventCodes
{
    /// <summary>The start-up queue has finished; raised globally with empty arguments.</summary>
    public const int LoadingQueueFinished = -1;
}
