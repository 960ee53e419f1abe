namespace ChromaRoll.Gui;

/// <summary>
/// The one stack of screens, dialogs and panels, reached through <see cref="CGUI.GuiManager"/>.
/// Controllers are shown by class with a <see cref="DisplayMode"/>; everything runs on the main thread.
/// </summary>
public interface IGuiManager
{
    /// <summary>Raised on every back press the listener passes on, after the manager's own stack walk.</summary>
    event Action OnBackButton;

    /// <summary>Raised with the current top controller, or null when the stack is empty.</summary>
    event Action<GuiControllerBase?> TopChanged;

    /// <summary>True after <see cref="Show{T}(DisplayMode, Action{T}?)"/> pushed a controller; false when one left through Close or CloseAllExcept.</summary>
    event Action<GuiControllerBase, bool> OnGuiStackChanged;

    /// <summary>Raised when a stacked controller's open transition has finished, on every showing.</summary>
    event Action<GuiController>? Opened;

    /// <summary>Raises <see cref="Opened"/>; stacked controllers do it themselves, a panel that opens in place calls it.</summary>
    void NotifyOpened(GuiController controller);

    /// <summary>The first entry of <see cref="OpenedGui"/>, or the empty string.</summary>
    string LastOpenedGui { get; }

    /// <summary>Class names of the controllers shown through Show, newest first, at most ten; null before the first show.</summary>
    IReadOnlyList<string>? OpenedGui { get; }

    /// <summary>Walks the stack from the top until a controller consumes the press.</summary>
    void OnAndroidBackButtonPressed();

    /// <summary>Takes effect only when <paramref name="priority"/> is at least the stored priority, which it then becomes.</summary>
    void DisableBackButtonProcessing(bool value, int priority);

    /// <summary>Switches back-button processing without looking at the stored priority.</summary>
    void DisableBackButtonProcessing(bool disable);

    /// <summary>Every stacked controller that is a <typeparamref name="T"/>, bottom to top.</summary>
    IEnumerable<T> GetAll<T>() where T : class;

    /// <summary>The lowest stacked controller that is a <typeparamref name="T"/>.</summary>
    T? TryGet<T>() where T : class;

    /// <summary>
    /// Calls <paramref name="callback"/> with the lowest stacked <typeparamref name="T"/>. Waiting,
    /// it polls once per frame until one is stacked; the handle stops the polling, as does the
    /// manager's end.
    /// </summary>
    /// <returns>The polling's handle while it waits; null when nothing waits.</returns>
    IDisposable? TryGet<T>(Action<T> callback, bool waitForController) where T : class;

    T? TryGetOrCreate<T>(DisplayMode mode) where T : GuiControllerBase;

    /// <summary>Creates a free instance of <typeparamref name="T"/> ahead of its first show, so that show costs no construction.</summary>
    void Preload<T>() where T : GuiControllerBase;

    T? TryGetOrCreate<T>(DisplayMode mode, Action<T>? initMethod) where T : GuiControllerBase;

    /// <summary>The lowest stacked controller whose class is, derives from or implements <paramref name="typeToGet"/>.</summary>
    GuiControllerBase? TryGet(Type typeToGet);

    T? Show<T>(DisplayMode mode) where T : GuiControllerBase;

    /// <summary>Creates, places and opens a new <typeparamref name="T"/>; null when the GUI pool has no template for it.</summary>
    T? Show<T>(DisplayMode mode, Action<T>? initMethod) where T : GuiControllerBase;

    /// <summary>The untyped show: neither logs nor raises <see cref="OnGuiStackChanged"/>.</summary>
    GuiControllerBase? Show(Type guiType, DisplayMode mode);

    /// <summary>The top controller.</summary>
    GuiControllerBase? GetStackLast();

    /// <summary>From the top down, the first controller shown with exactly <paramref name="mode"/>.</summary>
    GuiControllerBase? GetStackLast(DisplayMode mode);

    /// <summary>A new list of every controller shown with exactly <paramref name="mode"/>, bottom to top.</summary>
    List<GuiControllerBase> GetStack(DisplayMode mode);

    /// <summary>True when some stacked <see cref="GuiController"/> lives in a canvas of its own.</summary>
    bool HasOpenWindows();

    /// <summary>True when some entry has a dialog mode.</summary>
    bool ModalWindowOpened();

    /// <summary>The largest sorting order among the stacked controllers, never below 0.</summary>
    int GetCurrentMaxSortingOrder();

    void ShowAlert(string message);

    /// <summary>A yellow message, after <paramref name="delay"/> seconds of game time when it is above 0.</summary>
    void ShowWarning(string message, float delay);

    void ShowMessage(string message);

    /// <summary>Requests (or releases) the connecting indicator; it stays while any request is held.</summary>
    void ShowConnection(bool connecting, string message);

    /// <summary>Takes the controller out of the stack and despawns it, after its close transition when animated.</summary>
    void Close(GuiControllerBase controller, bool animate);

    /// <summary>Closes every stacked <typeparamref name="T"/> with animation.</summary>
    void Close<T>() where T : class;

    /// <summary>Closes everything with animation, the backdrop at once; raises no events.</summary>
    void CloseAll();

    /// <summary>Closes with animation every entry that satisfies <paramref name="predicate"/>; raises no events.</summary>
    void CloseAll(Func<GuiControllerBase, bool> predicate);

    /// <summary>As <see cref="CloseAllExcept"/>, with every transition switched off first.</summary>
    void ImmediatelyCloseAllExcept(IReadOnlyCollection<Type>? except);

    /// <summary>Closes every entry whose exact class is not in <paramref name="except"/>, reporting each; then raises TopChanged once.</summary>
    void CloseAllExcept(IReadOnlyCollection<Type>? except);

    /// <summary>Closes every dialog with animation.</summary>
    void CloseAllDialogs();
}
