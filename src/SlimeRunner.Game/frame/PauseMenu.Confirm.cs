using SlimeRunner.Engine;

namespace SlimeRunner.Game;

// Quit asks first: "Quit the game?" with No focused; Esc, P or a press beside the question mean No.
public sealed partial class PauseMenu
{
    private Node? _confirm;
    private Node[] _confirm_buttons = [];
    private Node[] _confirm_halos = [];
    private bool _confirming;
    private int _confirm_focus;
    private float _confirm_shown_for;

    /// <summary>True while the quit question is up.</summary>
    public bool confirming_quit => _confirming;

    /// <summary>The quit question ("PausePanel"/"QuitConfirm").</summary>
    public Node quit_confirm => _confirm!;

    /// <summary>The question's answer the focus is on: 0 No, 1 Yes.</summary>
    public int confirm_focus => _confirm_focus;

    private void InitConfirm()
    {
        _confirm = SceneLookup.Child(_panel!, "QuitConfirm");
        _confirm_buttons = [SceneLookup.Child(_confirm, "Card/NoButton"), SceneLookup.Child(_confirm, "Card/YesButton")];
        _confirm_halos = [SceneLookup.Child(_confirm, "Card/NoButtonFocus"), SceneLookup.Child(_confirm, "Card/YesButtonFocus")];
        SceneLookup.Component<UiButton>(_confirm_buttons[0]).onClick += CloseConfirm;
        SceneLookup.Component<UiButton>(_confirm_buttons[1]).onClick += Quit;
        SceneLookup.Component<UiButton>(_confirm).onClick += CloseConfirm;
    }

    /// <summary>Quit's row: puts the question up with No focused.</summary>
    public void AskQuit()
    {
        _confirming = true;
        _confirm_shown_for = 0f;
        _confirm!.SetActive(true);
        FocusConfirm(0);
    }

    /// <summary>No: the question goes, the panel stays with the focus where it was.</summary>
    public void CloseConfirm()
    {
        _confirming = false;
        _confirm?.SetActive(false);
    }

    private void FocusConfirm(int answer)
    {
        _confirm_focus = answer;
        _confirm_halos[0].SetActive(answer == 0);
        _confirm_halos[1].SetActive(answer == 1);
    }

    /// <summary>Any focus move (arrows, Tab, d-pad, stick) goes between No and Yes; confirm answers, from the key delay on.</summary>
    private void ConfirmKeys(GameControls controls)
    {
        _confirm_shown_for += Runtime.Clock.UnscaledDeltaTime;
        if (controls.RawDown(GameAction.FocusLeft) || controls.RawDown(GameAction.FocusRight) || controls.RawDown(GameAction.FocusUp) ||
            controls.RawDown(GameAction.FocusDown))
        {
            FocusConfirm(1 - _confirm_focus);
        }

        if (controls.RawDown(GameAction.Confirm) && _confirm_shown_for >= KeyDelay)
        {
            Sound.Play(Sounds.panel_button);
            if (_confirm_focus == 1)
            {
                Quit();
            }
            else
            {
                CloseConfirm();
            }
        }
    }
}
