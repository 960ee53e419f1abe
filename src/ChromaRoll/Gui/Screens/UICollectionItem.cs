using ChromaRoll.Application;
using ChromaRoll.Common.Logging;
using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine.Awaitables;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Managers;
using R3;

namespace ChromaRoll.Gui.Screens;

/// <summary>
/// One skin on the collection screen: its picture, a locked overlay, a selection mark and a search
/// border that the purchase shuffle flashes. Only an unlocked skin takes taps. Its subscriptions
/// last as long as the item.
/// </summary>
public sealed class UICollectionItem : BaseSceneObject
{
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private Action? _onClick;
    private bool _clickBound;

    public Button? Button { get; set; }

    public Image? SearchBorder { get; set; }

    public SceneObject? SelectedView { get; set; }

    public SceneObject? LockedView { get; set; }

    public Image? Preview { get; set; }

    /// <summary>Made under the item when it is unlocked.</summary>
    public Template? UnlockEffect { get; set; }

    /// <summary>The skin's running number, as in the collection.</summary>
    public int Id { get; private set; } = -1;

    /// <summary>The item's own unlocked state, which the screen keeps in step with the collection.</summary>
    public ReactiveProperty<bool> IsUnlocked { get; } = new();

    /// <summary>True while the selection mark shows.</summary>
    public bool IsSelected => SelectedView is { IsDestroyed: false } view && view.ActiveSelf;

    /// <summary>True while the search border shows.</summary>
    public bool IsBorderLit => SearchBorder is { IsAlive: true } border && border.Color.A > 0f;

    /// <summary>Shows skin <paramref name="id"/> with <paramref name="picture"/>; once unlocked, a tap runs <paramref name="onClick"/>.</summary>
    public void Init(int id, Sprite? picture, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        Id = id;
        _onClick = onClick;
        if (SearchBorder is { IsAlive: true } border)
        {
            border.Color = border.Color with { A = 0f };
        }

        _ = BindAsync(picture);
    }

    /// <summary>Plays the unlock effect and unlocks the item: the overlay goes and taps select it.</summary>
    public void Unlock()
    {
        UnlockEffect?.Instantiate(SceneObject.Runtime, Transform);
        IsUnlocked.Value = true;
    }

    /// <summary>Lights the search border for <paramref name="duration"/> seconds of game time.</summary>
    public async ValueTask SetRandomBorder(float duration)
    {
        if (SearchBorder is not { IsAlive: true } border)
        {
            return;
        }

        border.Color = Color.White;
        await Awaitable.Delay(duration);
        if (border.IsAlive)
        {
            border.Color = Color.White.WithAlpha(0f);
        }
    }

    protected override void OnComponentDestruction()
    {
        _lifetimeDisposables.Dispose();
        IsUnlocked.Dispose();
    }

    private async Task BindAsync(Sprite? picture)
    {
        try
        {
            var data = await App.Common.ResolveAsync<CData>().FirstAsync();
            if (!IsAlive)
            {
                return;
            }

            _lifetimeDisposables.Add(data.SelectedSkinId.Subscribe(this, static (selected, self) =>
            {
                if (self.SelectedView is { IsDestroyed: false } view)
                {
                    view.SetActive(selected == self.Id);
                }
            }));
            var stored = data.SkinItemsData;
            IsUnlocked.Value = Id >= 0 && Id < stored.Count && stored[Id].IsUnlocked;
            _lifetimeDisposables.Add(IsUnlocked.Subscribe(this, static (unlocked, self) => self.OnUnlockedChanged(unlocked)));
            if (Preview is { IsAlive: true } preview)
            {
                preview.Sprite = picture;
            }
        }
        catch (Exception e)
        {
            TarveloLog.LogException(e);
        }
    }

    private void OnUnlockedChanged(bool unlocked)
    {
        if (LockedView is { IsDestroyed: false } locked)
        {
            locked.SetActive(!unlocked);
        }

        // Locked skins take no taps; once unlocked the item stays selectable.
        if (unlocked && !_clickBound && Button is { IsAlive: true } button)
        {
            _clickBound = true;
            _lifetimeDisposables.Add(button.OnClick.Subscribe(this, static (_, self) => self._onClick?.Invoke()));
        }
    }
}
