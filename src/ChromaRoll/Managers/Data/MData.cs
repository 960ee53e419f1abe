using ChromaRoll.Common.Reactive;
using System.Text.Json;
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Preferences;
using ChromaRoll.Engine.Reactive;
using ChromaRoll.Managers.Collection;
using R3;

namespace ChromaRoll.Managers.Data;

/// <summary>
/// Keeps the player's progress in the preferences store. When enabled it waits for
/// <see cref="CConfig"/>, loads every stored value into <see cref="CData"/> and registers it; once
/// <see cref="CCollection"/> and <see cref="CVibrationsManager"/> exist it writes each value back
/// whenever it really changes. Default lists are only computed in memory until their own trigger
/// writes them. Disabling it withdraws the contract and stops saving.
/// </summary>
public sealed class MData : Behaviour
{
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private CData? _contract;
    private CConfig? _config;
    private CCollection? _collection;
    private CVibrationsManager? _vibrations;

    private PreferencesStore Prefs => SceneObject.Runtime.Preferences;

    /// <summary>Reads every key into <see cref="CData"/>, in the table's order.</summary>
    public void LoadData()
    {
        var data = _contract ?? throw new InvalidOperationException("MData loads its data only once it has its contract.");
        var prefs = Prefs;
        data.CurrentLevelNumber.Value = prefs.GetInt(PrefsNames.CURRENT_LEVEL);
        data.Money.Value = prefs.GetInt(PrefsNames.MONEY);
        data.SelectedSkinId.Value = prefs.GetInt(PrefsNames.SELECTED_SKIN);
        data.VibrationEnabled.Value = GetBoolFromPrefs(PrefsNames.VIBRATION, true);
        data.SoundEnabled.Value = GetBoolFromPrefs(PrefsNames.SOUND, true);
        data.UpgradeLevels = new ReactiveCollection<int>(UpgradesInRange(ReadList(PrefsNames.UPGRADES, DefaultUpgrades(), static _ => true)));
        data.SkinItemsData = new ReactiveCollection<SkinItemData>(ReadList(PrefsNames.SKIN_ITEMS, DefaultSkinItems(), static item => item != null));
    }

    /// <summary>The JSON text of one 0 per configured upgrade, e.g. <c>[0,0,0]</c>.</summary>
    public string GetDefaultUpgradesData() => JsonSerializer.Serialize(DefaultUpgrades());

    /// <summary>The JSON text of one record per configured skin, the first unlocked and all others locked.</summary>
    public string GetDefaultSkinItemsData() => JsonSerializer.Serialize(DefaultSkinItems());

    /// <summary>A stored bool: any non-zero int is true; a missing key (or one that holds no int) gives <paramref name="noKeyResult"/>.</summary>
    public bool GetBoolFromPrefs(string prefKey, bool noKeyResult) => Prefs.GetInt(prefKey, noKeyResult ? 1 : 0) != 0;

    /// <summary>Stores a bool as the int 1 or 0.</summary>
    public void SetBoolToPrefs(string prefKey, bool setValue) => Prefs.SetInt(prefKey, setValue ? 1 : 0);

    protected override void OnEnabled()
    {
        // The waits belong to this enable: disabling cancels them along with everything bound.
        _lifetimeDisposables.RunWhileHeld(StartAsync);
    }

    protected override void OnDisabled() => _lifetimeDisposables.Clear();

    protected override void OnDestroyed() => _lifetimeDisposables.Dispose();

    private async Task StartAsync(CancellationToken cancellation)
    {
        _contract = this.Get<CData>(string.Empty);
        _config = await App.Common.ResolveAsync<CConfig>().FirstAsync(cancellation);
        LoadData();
        _lifetimeDisposables.Add(App.Common.Register(_contract));
        _collection = await App.Common.ResolveAsync<CCollection>().FirstAsync(cancellation);
        _lifetimeDisposables.RunWhileHeld(BindDataSaving);
        _lifetimeDisposables.Add(_contract.ResetData.Subscribe(this, static (_, self) => self.Prefs.DeleteAll()));
    }

    private async Task BindDataSaving(CancellationToken cancellation)
    {
        _vibrations = await Modules.All.ResolveAsync<CVibrationsManager>().FirstAsync(cancellation);
        var data = _contract!;
        _vibrations.VibrationsEnabled.Value = data.VibrationEnabled.Value;

        // Each property writes its current value at once, then every real change.
        _lifetimeDisposables.Add(data.Money.Subscribe(this, static (value, self) => self.Prefs.SetInt(PrefsNames.MONEY, value)));
        _lifetimeDisposables.Add(data.CurrentLevelNumber.Subscribe(this, static (value, self) => self.Prefs.SetInt(PrefsNames.CURRENT_LEVEL, value)));
        _lifetimeDisposables.Add(_vibrations.VibrationsEnabled.Subscribe(this, static (value, self) => self.SetBoolToPrefs(PrefsNames.VIBRATION, value)));
        _lifetimeDisposables.Add(data.SoundEnabled.Subscribe(this, static (value, self) => self.SetBoolToPrefs(PrefsNames.SOUND, value)));
        _lifetimeDisposables.Add(data.SelectedSkinId.Subscribe(this, static (value, self) => self.Prefs.SetInt(PrefsNames.SELECTED_SKIN, value)));
        _lifetimeDisposables.Add(data.OnUpgrade.Subscribe(this, static (_, self) => self.SaveUpgrades()));
        _lifetimeDisposables.Add(_collection!.OnItemUnlocked.Subscribe(this, static (item, self) => self.SaveUnlock(item)));

        // A skin is saved as soon as it is paid for, in the same save as the money, so quitting
        // during the screen's reveal never keeps the payment and loses the skin.
        _lifetimeDisposables.Add(_collection.OnItemBought.Subscribe(this, static (item, self) => self.SaveUnlock(item)));
    }

    private void SaveUpgrades() => Prefs.SetString(PrefsNames.UPGRADES, JsonSerializer.Serialize<IEnumerable<int>>(_contract!.UpgradeLevels));

    private void SaveUnlock(CollectionItem item)
    {
        var skins = _contract!.SkinItemsData;
        if (item == null || item.Id < 0 || item.Id >= skins.Count)
        {
            TarveloLog.LogError($"[MData]: an unlocked skin {(item == null ? "(none)" : item.Id.ToString(System.Globalization.CultureInfo.InvariantCulture))} is not one of the {skins.Count} stored skins; nothing was saved.");
            return;
        }

        skins[item.Id].IsUnlocked = true;
        Prefs.SetString(PrefsNames.SKIN_ITEMS, JsonSerializer.Serialize<IEnumerable<SkinItemData>>(skins));
    }

    // A level runs from 0 to the number of prices (bought out). One outside, hand-edited or from an
    // older configuration, is kept in range in memory and said once; the stored text stays as it is
    // until an upgrade is bought.
    private List<int> UpgradesInRange(List<int> levels)
    {
        var upgrades = _config!.Upgrades.Upgrades;
        bool moved = false;
        for (int i = 0; i < levels.Count && i < upgrades.Length; i++)
        {
            int kept = Math.Clamp(levels[i], 0, upgrades[i].UpgradePrices.Length);
            moved |= kept != levels[i];
            levels[i] = kept;
        }

        if (moved)
        {
            TarveloLog.LogWarning($"[MData]: the stored \"{PrefsNames.UPGRADES}\" holds levels no upgrade has; they are kept from 0 to each upgrade's last until an upgrade is bought.");
        }

        return levels;
    }

    private List<int> DefaultUpgrades() => new(new int[_config!.Upgrades.Upgrades.Length]);

    private List<SkinItemData> DefaultSkinItems()
    {
        var skins = new List<SkinItemData>();
        foreach (var page in _config!.CollectionPages)
        {
            foreach (var _ in page.SkinItemConfigs)
            {
                skins.Add(new SkinItemData());
            }
        }

        if (skins.Count == 0)
        {
            throw new InvalidOperationException("The collection configuration holds no skin; the first skin must exist to be unlocked.");
        }

        skins[0].IsUnlocked = true;
        return skins;
    }

    /// <summary>
    /// The stored list under <paramref name="key"/>, or the defaults when it is missing. Text that is
    /// not a valid list is reported once and left in the store; the defaults stand in for it until
    /// the list's own trigger writes it. A list shorter than the defaults is padded with the defaults
    /// of its missing entries, so no consumer indexes past its end.
    /// </summary>
    private List<T> ReadList<T>(string key, List<T> defaults, Predicate<T> isValidElement)
    {
        var prefs = Prefs;
        if (!prefs.HasKey(key))
        {
            return defaults;
        }

        string text = prefs.GetString(key);
        List<T>? stored;
        try
        {
            stored = JsonSerializer.Deserialize<List<T>>(text);
        }
        catch (JsonException e)
        {
            TarveloLog.LogError($"[MData]: the stored \"{key}\" is not a valid list ({e.Message}); the defaults are used until it is saved again.");
            return defaults;
        }

        if (stored == null || !stored.TrueForAll(isValidElement))
        {
            TarveloLog.LogError($"[MData]: the stored \"{key}\" is not a valid list ({(stored == null ? "it is null" : "it holds an empty entry")}); the defaults are used until it is saved again.");
            return defaults;
        }

        for (int i = stored.Count; i < defaults.Count; i++)
        {
            stored.Add(defaults[i]);
        }

        return stored;
    }

    /// <summary>The keys of the values this manager keeps.</summary>
    public static class PrefsNames
    {
        public const string CURRENT_LEVEL = "CurrentLevelNumber";
        public const string MONEY = "Money";
        public const string SELECTED_SKIN = "SelectedSkinId";
        public const string SKIN_ITEMS = "SkinItemsData";
        public const string SOUND = "Sound";
        public const string VIBRATION = "vibroEnabled";
        public const string UPGRADES = "upgradeLevels";
    }
}
