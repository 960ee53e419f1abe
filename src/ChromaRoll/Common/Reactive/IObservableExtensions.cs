using ChromaRoll.Engine.UI.Controls;
using R3;

namespace ChromaRoll.Common.Reactive;

public static class IObservableExtensions
{
    private static readonly TimeSpan s_clickThrottle = TimeSpan.FromSeconds(0.5);

    /// <summary>The button's clicks, passing one and then dropping every further click for 0.5 s of game time.</summary>
    public static Observable<Unit> OnThrottledClickAsObservable(this Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.OnClick.ThrottleFirst(s_clickThrottle);
    }
}
