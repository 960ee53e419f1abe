using System.Numerics;
using ChromaRoll.Engine.UI.Events;
using ChromaRoll.Engine.UI.Layout;
using R3;

namespace ChromaRoll.Engine.UI.Controls;

/// <summary>
/// Pages side by side in a <see cref="Controls.ScrollRect"/> on the same object: each active child of
/// the content is a page as wide as the view, and letting go of a drag glides to the nearest page
/// (or on to the next one after a quick flick). <see cref="OnPageChanged"/> carries the new page
/// number whenever <see cref="CurrentPage"/> changes and completes on destruction.
/// </summary>
/// <remarks>
/// <see cref="UpdateLayout"/> sizes the pages to the view's width (heights are the pages' own,
/// centred) and the content to all of them; it runs at start and again whenever the view's width
/// changes. The content must be a child of the view. Gliding runs in the late step on unscaled time.
/// </remarks>
public sealed class HorizontalScrollSnap : UIBehaviour, IBeginDragHandler, IEndDragHandler
{
    private readonly Subject<int> _onPageChanged = new();
    private readonly List<RectTransform> _pages = new();
    private ScrollRect? _scrollRect;
    private float _transitionSpeed = 7.5f;
    private float _pageWidth;
    private bool _dragging;
    private bool _snapping;
    private int _dragStartPage;
    private int _startingScreen;

    public ScrollRect ScrollRect => _scrollRect is { IsDestroyed: false }
        ? _scrollRect
        : _scrollRect = GetComponent<ScrollRect>() ?? throw new InvalidOperationException($"HorizontalScrollSnap on '{Name}' needs a ScrollRect on the same object.");

    /// <summary>Whether drags move the pages (the scroll rectangle's horizontal switch).</summary>
    public bool Horizontal
    {
        get => ScrollRect.Horizontal;
        set => ScrollRect.Horizontal = value;
    }

    public int CurrentPage { get; private set; }

    public int PageCount => _pages.Count;

    public IReadOnlyList<RectTransform> Pages => _pages;

    /// <summary>True while gliding to <see cref="CurrentPage"/>.</summary>
    public bool IsSnapping => _snapping;

    public Observable<int> OnPageChanged => _onPageChanged;

    /// <summary>How fast a glide closes in: the share of the distance left after a second is e^-speed. Above zero.</summary>
    public float TransitionSpeed
    {
        get => _transitionSpeed;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A transition speed must be above zero.");
            }

            _transitionSpeed = value;
        }
    }

    /// <summary>Release speed (canvas units per second) from which a drag that did not cross half a page still turns it.</summary>
    public float SwipeVelocityThreshold { get; set; } = 200f;

    /// <summary>The page shown when the view starts.</summary>
    public int StartingScreen
    {
        get => _startingScreen;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _startingScreen = value;
        }
    }

    /// <summary>Lays the pages out again and puts the view on the current page at once.</summary>
    public void UpdateLayout()
    {
        var scroll = ScrollRect;
        if (scroll.Content is not { IsDestroyed: false } content)
        {
            _pages.Clear();
            return;
        }

        _pages.Clear();
        var children = content.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var page = children[i].SceneObject.GetComponent<RectTransform>();
            if (page != null && LayoutUtility.TakesPartInLayout(page))
            {
                _pages.Add(page);
            }
        }

        _pageWidth = scroll.Viewport.Rect.Width;
        for (int i = 0; i < _pages.Count; i++)
        {
            var page = _pages[i];
            page.AnchorMin = new Vector2(0f, 0.5f);
            page.AnchorMax = new Vector2(0f, 0.5f);
            page.Pivot = new Vector2(0.5f, 0.5f);
            page.SizeDelta = page.SizeDelta with { X = _pageWidth };
            page.AnchoredPosition = new Vector2(_pageWidth * (i + 0.5f), 0f);
        }

        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.SizeDelta = new Vector2(_pageWidth * _pages.Count, 0f);
        SetPage(_pages.Count == 0 ? 0 : Math.Clamp(CurrentPage, 0, _pages.Count - 1));
        _snapping = false;
        scroll.StopMovement();
        MoveContentTo(PagePosition(CurrentPage));
    }

    /// <summary>Glides to <paramref name="page"/> (or jumps, with <paramref name="immediate"/>).</summary>
    public void GoToScreen(int page, bool immediate = false)
    {
        if (_pages.Count == 0)
        {
            UpdateLayout();
        }

        if ((uint)page >= (uint)_pages.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(page), page, $"The view has {_pages.Count} pages.");
        }

        SetPage(page);
        ScrollRect.StopMovement();
        if (immediate)
        {
            _snapping = false;
            MoveContentTo(PagePosition(page));
        }
        else
        {
            _snapping = true;
        }
    }

    /// <summary>Glides to the next page; nothing on the last.</summary>
    public void NextScreen()
    {
        if (CurrentPage < _pages.Count - 1)
        {
            GoToScreen(CurrentPage + 1);
        }
    }

    /// <summary>Glides to the previous page; nothing on the first.</summary>
    public void PreviousScreen()
    {
        if (CurrentPage > 0)
        {
            GoToScreen(CurrentPage - 1);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !ScrollRect.Horizontal || _pages.Count == 0)
        {
            return;
        }

        _dragging = true;
        _snapping = false;
        _dragStartPage = CurrentPage;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging)
        {
            return;
        }

        _dragging = false;
        var scroll = ScrollRect;
        int target = NearestPage();
        float velocity = scroll.Velocity.X;
        if (target == _dragStartPage && MathF.Abs(velocity) >= SwipeVelocityThreshold)
        {
            // Content moving left shows the next page.
            target += velocity < 0f ? 1 : -1;
        }

        GoToScreen(Math.Clamp(target, 0, _pages.Count - 1));
    }

    protected internal override void OnStarted()
    {
        UpdateLayout();
        if (_pages.Count > 0)
        {
            GoToScreen(Math.Min(_startingScreen, _pages.Count - 1), immediate: true);
        }
    }

    /// <summary>Late step: follow the drag's page, or glide to the current page.</summary>
    protected internal override void OnLateStep()
    {
        // Without a scroll rectangle the start has already reported it; stay quiet every frame.
        if (!TryGetScrollRect(out var scroll) || scroll.Content is not { IsDestroyed: false } content || _pages.Count == 0)
        {
            return;
        }

        if (MathF.Abs(scroll.Viewport.Rect.Width - _pageWidth) > 0.01f)
        {
            UpdateLayout();
            return;
        }

        if (_dragging)
        {
            SetPage(NearestPage());
            return;
        }

        if (!_snapping)
        {
            return;
        }

        float dt = SceneObject.Runtime.Clock.UnscaledDeltaTime;
        float x = content.AnchoredPosition.X;
        float target = PagePosition(CurrentPage);
        float next = x + ((target - x) * (1f - MathF.Exp(-_transitionSpeed * dt)));
        if (MathF.Abs(target - next) < 0.5f)
        {
            next = target;
            _snapping = false;
        }

        scroll.StopMovement();
        MoveContentTo(next);
    }

    protected internal override void OnDisabled()
    {
        _dragging = false;
        if (_snapping && TryGetScrollRect(out var scroll) && scroll.Content is { IsDestroyed: false })
        {
            _snapping = false;
            MoveContentTo(PagePosition(CurrentPage));
        }
    }

    protected internal override void OnDestroyed() => _onPageChanged.Dispose();

    private bool TryGetScrollRect(out ScrollRect scroll)
    {
        _scrollRect = _scrollRect is { IsDestroyed: false } ? _scrollRect : GetComponent<ScrollRect>();
        scroll = _scrollRect!;
        return _scrollRect != null;
    }

    private float PagePosition(int page) => -page * _pageWidth;

    private int NearestPage()
    {
        if (_pages.Count == 0 || !(_pageWidth > 0f) || ScrollRect.Content is not { IsDestroyed: false } content)
        {
            return 0;
        }

        return Math.Clamp((int)MathF.Round(-content.AnchoredPosition.X / _pageWidth), 0, _pages.Count - 1);
    }

    private void MoveContentTo(float x)
    {
        if (ScrollRect.Content is { IsDestroyed: false } content)
        {
            content.AnchoredPosition = content.AnchoredPosition with { X = x };
        }
    }

    private void SetPage(int page)
    {
        if (page == CurrentPage)
        {
            return;
        }

        CurrentPage = page;
        if (!IsDestroyed)
        {
            _onPageChanged.OnNext(page);
        }
    }
}
