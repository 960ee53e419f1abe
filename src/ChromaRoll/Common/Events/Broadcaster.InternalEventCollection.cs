using System.Collections;

namespace ChromaRoll.Common.Events;

public sealed partial class Broadcaster
{
    /// <summary>The listeners of one scope (global or one scene object), by event code.</summary>
    public sealed class InternalEventCollection : IEnumerable<KeyValuePair<int, InternalEvent>>
    {
#pragma warning disable IDE1006 // The broadcaster's types keep their historical m_ field prefix.
        private readonly Dictionary<int, InternalEvent> m_Events = new();
#pragma warning restore IDE1006

        /// <summary>The number of codes that have an event, emptied ones included.</summary>
        public int Count => m_Events.Count;

        public bool TryGetEvent(int eventCode, out InternalEvent internalEvent) => m_Events.TryGetValue(eventCode, out internalEvent!);

        public Dictionary<int, InternalEvent>.Enumerator GetEnumerator() => m_Events.GetEnumerator();

        IEnumerator<KeyValuePair<int, InternalEvent>> IEnumerable<KeyValuePair<int, InternalEvent>>.GetEnumerator() => GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        internal void Add(int eventCode, Action<EventParams> listener)
        {
            if (!m_Events.TryGetValue(eventCode, out var internalEvent))
            {
                internalEvent = new InternalEvent();
                m_Events.Add(eventCode, internalEvent);
            }

            internalEvent.Add(listener);
        }

        // The event keeps its placeholder, so its code stays registered after the last removal.
        internal void Remove(int eventCode, Action<EventParams> listener)
        {
            if (m_Events.TryGetValue(eventCode, out var internalEvent))
            {
                internalEvent.Remove(listener);
            }
        }

        /// <summary>Calls the code's listeners; false when the code has no event here.</summary>
        internal bool Invoke(int eventCode, EventParams args)
        {
            if (!m_Events.TryGetValue(eventCode, out var internalEvent))
            {
                return false;
            }

            internalEvent.Invoke(args);
            return true;
        }

        internal void Clear()
        {
            foreach (var internalEvent in m_Events.Values)
            {
                internalEvent.Reset();
            }

            m_Events.Clear();
        }
    }
}
