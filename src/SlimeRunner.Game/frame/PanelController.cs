using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// The level's user interface: the wait panel with the start button, the game panel with the level text, form
/// progress and bullet count, and the end panel with its win and failure parts.
/// </summary>
public sealed partial class PanelController : SingletonBehaviour<PanelController>, IServeMode
{
    private Node? _wait_panel;
    private UiButton? _start_button;
    private Node? _game_panel;
    private UiText? _level_info;
    private Node? _player_form_info;
    private UiImage? _player_form_progress;

    /// <summary>One picture per player form, in form order; set by the designers.</summary>
    public Sprite[] runner_mode_images = [];

    private UiImage? _pre_player_image;
    private UiImage? _next_player_image;
    private UiText? _bullet_count_info;
    private Node? _end_panel;
    private Node? _win_end;
    private UiButton? _next_button;
    private Node? _fail_end;
    private UiButton? _resume_button;

    /// <summary>Bullet texts for the counts the game shows, made once so a merge does not build a string.</summary>
    private static readonly string[] BulletTexts = MakeBulletTexts();

    public Node wait_panel => _wait_panel!;

    public Node game_panel => _game_panel!;

    public Node end_panel => _end_panel!;

    public Node win_end => _win_end!;

    public Node fail_end => _fail_end!;

    public UiButton start_button => _start_button!;

    public UiButton next_button => _next_button!;

    public UiButton resume_button => _resume_button!;

    public UiText level_info => _level_info!;

    public UiText bullet_count_info => _bullet_count_info!;

    public UiImage player_form_progress => _player_form_progress!;

    public UiImage pre_player_image => _pre_player_image!;

    public UiImage next_player_image => _next_player_image!;

    public void Init() => InitPanel();

    /// <summary>Finds the widgets and binds the buttons; no panel's visibility changes.</summary>
    public void InitPanel()
    {
        var canvas = Value.project_canvas;
        _wait_panel = SceneLookup.Child(canvas, "WaitPanel");
        _start_button = SceneLookup.Component<UiButton>(SceneLookup.Child(_wait_panel, "StartButton"));
        _game_panel = SceneLookup.Child(canvas, "GamePanel");
        _level_info = SceneLookup.Component<UiText>(SceneLookup.Child(_game_panel, "LevelInfo/Text"));
        _player_form_info = SceneLookup.Child(_game_panel, "PlayerFormInfo");
        _player_form_progress = SceneLookup.Component<UiImage>(SceneLookup.Child(_player_form_info, "PlayerFormProgress"));
        _pre_player_image = SceneLookup.Component<UiImage>(SceneLookup.Child(_player_form_info, "PrePlayerImage"));
        _next_player_image = SceneLookup.Component<UiImage>(SceneLookup.Child(_player_form_info, "NextPlayerImage"));
        _bullet_count_info = SceneLookup.Component<UiText>(SceneLookup.Child(_game_panel, "BulletInfo/BulletCount"));
        _end_panel = SceneLookup.Child(canvas, "EndPanel");
        _win_end = SceneLookup.Child(_end_panel, "WinEnd");
        _next_button = SceneLookup.Component<UiButton>(SceneLookup.Child(_win_end, "NextButton"));
        _fail_end = SceneLookup.Child(_end_panel, "FailEnd");
        _resume_button = SceneLookup.Component<UiButton>(SceneLookup.Child(_fail_end, "ResumeButton"));
        BindButtons();
        InitHud();
        Sound.Music(Sounds.road_music, Sounds.wait_music_level);
    }

    /// <summary>One step of the form progress: a tenth of the bar per slime with the player's counter.</summary>
    public void UpdatePlayerFormProgress(bool magnify, int change_need)
    {
        var s = magnify ? 1.0f : -1.0f;
        _player_form_progress!.fill_amount += s / change_need;
    }

    /// <summary>The progress empty after a level-up, full otherwise, and the pictures of the form and the next one.</summary>
    public void UpdatePlayerFormImage(bool is_level_up, int pre_image_index)
    {
        _player_form_progress!.fill_amount = is_level_up ? 0f : 1f;
        UpdatePlayerUpgradeImage(pre_image_index);
    }

    public void UpdatePlayerUpgradeImage(int pre_image_index)
    {
        _pre_player_image!.sprite = runner_mode_images[pre_image_index];
        _next_player_image!.sprite = runner_mode_images[pre_image_index + 1];
    }

    /// <summary>The count and a fixed "/10", whatever the gun holds.</summary>
    public void UpdateBulletCount(int bullet_count) =>
        _bullet_count_info!.text = bullet_count >= 0 && bullet_count < BulletTexts.Length
            ? BulletTexts[bullet_count]
            : bullet_count.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/10";

    public void SetLevelInfo(int level_number) =>
        _level_info!.text = "Level" + level_number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The game panel gives way to the end panel showing the win or the failure part.</summary>
    public void ShowEnd(bool is_win)
    {
        FillEndCard(is_win);
        Sound.Play(is_win ? Sounds.win : Sounds.loss);
        Sound.Music(null);
        _game_panel!.SetActive(false);
        _end_panel!.SetActive(true);
        if (is_win)
        {
            _win_end!.SetActive(true);
            _fail_end!.SetActive(false);
        }
        else
        {
            _fail_end!.SetActive(true);
            _win_end!.SetActive(false);
        }
    }

    private static string[] MakeBulletTexts()
    {
        var texts = new string[11];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/10";
        }

        return texts;
    }
}
