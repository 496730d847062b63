namespace Demo.UI;

/// <summary>
/// The bag and the settings window, at most one open: the HUD's buttons open and close them, opening
/// one closes the other, and Escape closes both. Opening the bag clears the HUD's badge. Main thread
/// only, as the interface's events are.
/// </summary>
public sealed class WindowSwitcher : IDisposable
{
    private readonly HudView hud;
    private readonly BagView bag;
    private readonly SettingsView settings;
    private readonly Func<string> describe;

    /// <param name="hud">the HUD whose buttons open the windows</param>
    /// <param name="bag">the bag window</param>
    /// <param name="settings">the settings window</param>
    /// <param name="describe">the settings window's text, asked again while it is open</param>
    public WindowSwitcher(HudView hud, BagView bag, SettingsView settings, Func<string> describe)
    {
        this.hud = hud;
        this.bag = bag;
        this.settings = settings;
        this.describe = describe;
        hud.bagButton!.OnClick.AddListener(ToggleBag);
        hud.settingsButton!.OnClick.AddListener(ToggleSettings);
        TaskHelper.escapeAction = CloseAll;
    }

    /// <summary>Gives Escape back, unless something else has taken it meanwhile.</summary>
    public void Dispose()
    {
        if (TaskHelper.escapeAction == CloseAll)
        {
            TaskHelper.escapeAction = null;
        }
    }

    private void ToggleBag()
    {
        if (bag.IsOpen)
        {
            bag.Close();
            return;
        }

        settings.Close();
        hud.badge?.SetActive(false);
        bag.Open();
    }

    private void ToggleSettings()
    {
        if (settings.IsOpen)
        {
            settings.Close();
            return;
        }

        bag.Close();
        settings.Open(describe);
    }

    private void CloseAll()
    {
        bag.Close();
        settings.Close();
    }
}
