using SkywayStunts.Engine.Core;
using SkywayStunts.Progress;

namespace SkywayStunts.Menus;

/// <summary>The main menu's tutorial hints M0–M8 and its steps of the tutorial.</summary>
public sealed partial class MainMenuController
{
    /// <summary>The hint objects, M0 … M8.</summary>
    public GameObject?[] TutStates = [];

    /// <summary>Half a second after the start: the first hint on a fresh store, or the step from 1 to 2.</summary>
    public void TutState()
    {
        var store = Store;
        if (!Keys.TutStates.Exists(store))
        {
            Hint(0, true);
            FirstRun.Apply(FirstRun.TutStates, store);
        }
        else if (Keys.TutStates.Get(store) == 1)
        {
            Hint(1, true);
            Keys.TutStates.Set(store, 2);
        }
    }

    /// <summary>Half a second after the start: state 10 points at the upgrade button.</summary>
    public void UpgradeState()
    {
        if (Keys.TutStates.Get(Store) == 10) Hint(2, true);
    }

    /// <summary>Half a second after the upgrade panel opens: state 11 points at the speed upgrade.</summary>
    public void upgradeTutorial()
    {
        if (Keys.TutStates.Get(Store) == 11) Hint(4, true);
    }

    /// <summary>The OK button of the hints.</summary>
    public void StateOK()
    {
        var store = Store;
        Time.TimeScale = 1f;
        HideAll(TutStates);
        int s = Keys.TutStates.Get(store);
        if (!Keys.TutStates.Exists(store)) return;
        if (s == 0)
        {
            Time.TimeScale = 0.3f;
            Keys.TutStates.Set(store, 1);
            Invoke(nameof(TutState), 0.05f);
            Time.TimeScale = 1f;
        }
        if (s == 12)
        {
            Hint(5, false);
            Keys.TutStates.Set(store, 13);
            s = 13;
        }
        if (s == 13) Hint(6, true);
        if (s == 14)
        {
            Hint(7, false);
            Keys.TutStates.Set(store, 15);
            s = 15;
        }
        if (s == 15) Hint(8, true);
    }

    /// <summary>Shows or hides hint <paramref name="k"/> (M<paramref name="k"/>).</summary>
    public void Hint(int k, bool show) => At(TutStates, k)?.SetActive(show);
}
