/*
 * Fills four labels from the player's progress and enters LoadLevelState when the close button is
 * clicked. Construct has to run before Init, which reads the progress through the service stored
 * there. The base class puts its own destroying listener on the same button, so one click both
 * removes the window and changes the state.
 */
using System.Globalization;
using CodeBase.Infrastructure.States;
using CodeBase.Services.PersistentProgress;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>The end-of-world statistics; its close button destroys it and goes on to the next world.</summary>
public class StatisticsWindow : WindowBase
{
    public TextLabel? WordlNumber;
    public TextLabel? CountKills;
    public TextLabel? CountCoinsGet;
    public TextLabel? CountCrystalsGet;

    protected IGameStateMachine GameStateMachine = null!;
    private bool _constructed;

    public void Construct(IGameStateMachine gameStateMachine, IPersistentProgressService progressService)
    {
        GameStateMachine = gameStateMachine;
        ProgressService = progressService;
        // A repeated call still replaces both services, but the listener is added once; a second
        // one would enter the state twice per click.
        if (_constructed) return;
        _constructed = true;
        CloseButton?.OnClick.AddListener(LoadNextlevel);
    }

    public virtual void Init()
    {
        var progress = Progress;
        Set(WordlNumber, "WORLD " + progress.CurrectLevelIndex.ToString(CultureInfo.InvariantCulture));
        Set(CountKills, progress.HeroStats.CountEnemiesKilled.ToString(CultureInfo.InvariantCulture));
        Set(CountCoinsGet, progress.WalletData.CoinsCollectByBiom.ToString(CultureInfo.InvariantCulture));
        Set(CountCrystalsGet, progress.WalletData.CrystalsCollectByBiom.ToString(CultureInfo.InvariantCulture));
    }

    public void LoadNextlevel() => GameStateMachine.Enter<LoadLevelState>();

    private static void Set(TextLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
