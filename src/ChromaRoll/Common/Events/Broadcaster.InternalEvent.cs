namespace ChromaRoll.Common.Events;

public sealed partial class Broadcaster
{
    /// <summary>The combined listeners of one code. Starts with a do-nothing placeholder, so it is never absent.</summary>
    public sealed class InternalEvent
    {
#pragma warning disable IDE1006 // The broadcaster's types keep their historical m_ field prefix.
        private Action<EventParams> m_Event;
#pragma warning restore IDE1006

        internal InternalEvent() => m_Event = NewPlaceholder();

        /// <summary>The number of callbacks, placeholder included.</summary>
        public int ListenerCount
        {
            get
            {
                int count = 0;
                foreach (var _ in Delegate.EnumerateInvocationList(m_Event))
                {
                    count++;
                }

                return count;
            }
        }

        public bool IsEmpty => ListenerCount == 0;

        internal Action<EventParams> Listeners => m_Event;

        internal void Add(Action<EventParams> listener) => m_Event += listener;

        // Removing the last equal entry; the placeholder is private, so it always stays.
        internal void Remove(Action<EventParams> listener) => m_Event = (m_Event - listener)!;

        internal void Invoke(EventParams args) => m_Event(args);

        internal void Reset() => m_Event = NewPlaceholder();

        private static Action<EventParams> NewPlaceholder() => new(Placeholder);

        private static void Placeholder(EventParams args)
        {
        }
    }
}
