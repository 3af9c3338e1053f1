using SlimeRunner.Engine;

namespace SlimeRunner.Game;

// The attempt flow: the start button lets the player run; next and retry share one reset sequence.
public sealed partial class PanelController
{
    private void BindButtons()
    {
        _start_button!.onClick += StartGame;
        _next_button!.onClick += NextLevel;
        _resume_button!.onClick += RetryLevel;
    }

    public void StartGame()
    {
        Sound.Play(Sounds.start);
        Sound.Music(Sounds.road_music);
        PlayerManager.instance!.ResumeControl();
        _wait_panel!.SetActive(false);
        _game_panel!.SetActive(true);
    }

    public void NextLevel() => ResetHandle();

    public void RetryLevel() => ResetHandle();

    /// <summary>
    /// Back to waiting: the world reset through the observer, the level's road and text, the camera on the runner.
    /// Whether the level changed was settled when the fight was won.
    /// </summary>
    public void ResetHandle()
    {
        Sound.Play(Sounds.button);
        Sound.Music(Sounds.road_music, Sounds.wait_music_level);
        _end_panel!.SetActive(false);
        _wait_panel!.SetActive(true);
        UpdatePlayerFormImage(true, 0);
        GameObserver.ManagersReset();
        GameObserver.IndividualReset();
        UpdateBulletCount(0);
        ClearHud();
        LevelController.instance!.NextLevelHandle();
        Value.follow_camera.SelectFollow("runner_main");
    }
}
