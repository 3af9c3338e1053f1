using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// What a level has pending while it is played, and how Restart level stops it before the retry's reset: otherwise
/// a fight step, a failure panel or a merge still running on a timer would land in the fresh attempt.
/// </summary>
public static class LevelRestart
{
    /// <summary>
    /// Takes the fight stage down (the boss stops, both fighters end the fight, the stage component goes), ends the
    /// press move panel, stops running merges and cuts (bones back in their parts), and ends every pooled and owned
    /// timer event without its end handler; the follow effect is ended with its own, so it stops playing.
    /// </summary>
    public static void StopPending()
    {
        var context = GameContext.Current;
        var stage = Value.project_main.Find("FightStage")?.GetComponent<FightStage>();
        if (stage != null)
        {
            stage.enemy?.FightPerform("stop_motion", null);
            context.main_runner?.EndFight();
            stage.enemy?.EndFight();
            stage.Destroy();
        }

        Value.press_move_panel.EndPressMove();
        PlayerManager.instance?.EndControl();

        var slimes = new List<Slime>();
        foreach (var root in context.Runtime.Scene.Roots)
        {
            root.GetComponentsInChildren(slimes);
            foreach (var slime in slimes)
            {
                slime.ForceStopMerge();
            }
        }

        foreach (var timer in context.timer_event_list)
        {
            if (timer.is_used && timer.EndHandle?.Target is CutReaction cut)
            {
                cut.ResetBones();
            }

            timer.EndTimerEvent();
        }

        context.timer_event1?.EndTimerEvent();
        context.timer_event2?.EndTimerEvent();
        if (context.public_timer_event is { is_used: true } effect)
        {
            effect.EndUpdateTimer();
        }
    }
}
