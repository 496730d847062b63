using Demo.UI;

namespace Demo;

/// <summary>
/// The hero's gold: a small income every few seconds and a reward for every swing, shown on the
/// HUD at once and written to the player cache only when it changed, every few seconds and once more
/// at the end. Main thread only; the timers are the frame task scheduler's.
/// </summary>
public sealed class Wallet : IDisposable
{
    private const float IncomeGapMills = 3000;
    private const float SaveGapMills = 5000;

    private readonly DemoSettings stored;
    private readonly HudView hud;
    private readonly TaskHelper.GameTaskCell income;
    private readonly TaskHelper.GameTaskCell autosave;
    private long savedGold;

    public Wallet(DemoSettings stored, HudView hud)
    {
        this.stored = stored;
        this.hud = hud;
        savedGold = stored.Gold;
        hud.ShowGold(stored.Gold);
        income = TaskHelper.NewRoundTask(IncomeGapMills, _ => Earn(UtilsExtend.RandomRange(1, 4)));
        autosave = TaskHelper.NewRoundTask(SaveGapMills, _ => Save());
    }

    /// <summary>What a swing of the hero's weapon brings in.</summary>
    public void RewardSwing() => Earn(UtilsExtend.RandomRange(8, 41));

    /// <summary>Stops the income and writes what is not written yet.</summary>
    public void Dispose()
    {
        income.Cancel();
        autosave.Cancel();
        Save();
    }

    private void Earn(long amount)
    {
        stored.AddGold(amount);
        hud.ShowGold(stored.Gold);
    }

    private void Save()
    {
        if (stored.Gold != savedGold)
        {
            stored.SaveGold();
            savedGold = stored.Gold;
        }
    }
}
