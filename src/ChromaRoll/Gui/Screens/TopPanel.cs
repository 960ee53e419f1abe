using System.Globalization;
using ChromaRoll.Application;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Managers;
using R3;

namespace ChromaRoll.Gui.Screens;

/// <summary>
/// The panel that stays on screen the whole time: the level label, the money with its coin (the
/// target of flying diamonds) and the settings entry.
/// </summary>
public sealed class TopPanel : GuiController
{
    public const string c_LevelTerm = "STR_LEVEL_FORMAT";

    private static readonly OnceLog s_noSettings = new("The top panel has no settings menu; its settings button does nothing.");

    /// <summary>Shows "level N" (authored).</summary>
    public TextLabel? LevelLabel { get; set; }

    /// <summary>Shows the money (authored).</summary>
    public TextLabel? MoneyLabel { get; set; }

    /// <summary>The coin beside the money: where collected diamonds fly to.</summary>
    public RectTransform? MoneyIcon { get; set; }

    /// <summary>The rectangle holding the settings entry (authored).</summary>
    public RectTransform? SettingsEntry { get; set; }

    /// <summary>The settings entry's button (authored).</summary>
    public Button? SettingsButton { get; set; }

    /// <summary>The settings menu the button opens (authored); without one the button only says so.</summary>
    public SettingsMenu? Settings { get; set; }

    public void LevelText(bool show) => LevelLabel?.SceneObject.SetActive(show);

    public void SettingsMenu(bool show) => SettingsEntry?.SceneObject.SetActive(show);

    protected override void Init()
    {
        LifetimeDisposables.Add(App.Common.ResolveAsync<CData>().Subscribe(this, static (data, panel) => panel.Bind(data)));
        if (SettingsButton != null && Settings == null)
        {
            ButtonBindings.Add(SettingsButton.OnClick.Subscribe(static _ => s_noSettings.Write()));
        }
    }

    private void Bind(CData data)
    {
        LifetimeDisposables.Add(data.CurrentLevelNumber.Subscribe(this, static (level, panel) => panel.ShowLevel(level)));
        LifetimeDisposables.Add(data.Money.Subscribe(this, static (money, panel) => panel.ShowMoney(money)));
    }

    private void ShowLevel(int level)
    {
        if (LevelLabel != null)
        {
            LevelLabel.Text = string.Format(CultureInfo.InvariantCulture, SceneObject.Runtime.Localization.Get(c_LevelTerm), level + 1);
        }
    }

    private void ShowMoney(int money)
    {
        if (MoneyLabel != null)
        {
            MoneyLabel.Text = money.ToString(CultureInfo.InvariantCulture);
        }
    }
}
