using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// The running slime: its body grows a part per merged wild slime and loses one per cut. An experience counter counts
/// the merged slimes and feeds the form progress and the bullet count.
/// </summary>
public sealed partial class Player : Runner
{
    private Node? _body;
    private ExpCounterOver? _player_exp_counter;

    /// <summary>The body parts, set on the template: part k shows when k + 1 slimes are merged.</summary>
    public Node[] _slime_parts = [];

    private Node[] _hang_slimes = [];

    /// <summary>Merge slots, one per body part: the wild slime last sent to become that part.</summary>
    public Component?[] _merge_slime_array = [];

    private Node[] _slime_forms = [];
    private SlimeGun? _slime_gun;
    private int _aim_hash;
    private int _die_hash;
    private int _win_hash;

    /// <summary>Merges that have finished and had their part shown.</summary>
    public int _fixed_body_index;

    public Node? body => _body;

    /// <summary>
    /// How much bigger the body shows than its first part: 0 with one part or none, 1 for twice the size. Grows with
    /// every finished merge and with growth beyond the last part.
    /// </summary>
    public float body_growth
    {
        get
        {
            var top = Math.Min(_fixed_body_index, _slime_parts.Length) - 1;
            if (top < 0 || _body is null)
            {
                return 0f;
            }

            var first = ModelSize(0);
            var size = ModelSize(top) * _body.LocalScale.X;
            return first > 0f ? MathF.Max(0f, size / first - 1f) : 0f;
        }
    }

    private float ModelSize(int part) =>
        _slime_parts[part].ChildCount > 0 ? _slime_parts[part].GetChild(0).LocalScale.X : 1f;

    public ExpCounterOver? player_exp_counter => _player_exp_counter;

    public IReadOnlyList<Node> hang_slimes => _hang_slimes;

    public IReadOnlyList<Node> slime_forms => _slime_forms;

    public SlimeGun? slime_gun => _slime_gun;

    protected override void Start()
    {
        InitPlayer();
        InitSlimeBody();
        InitSlimeGun();
        base.Start();
    }

    public void InitPlayer()
    {
        _body = SceneLookup.Child(Node, "Body");
        _player_exp_counter = new ExpCounterOver(1, 10, 0, 1);
        _player_exp_counter.ChangeExpHandle += OnChangeExp;
        _player_exp_counter.ChangeLevelHandle += OnChangeLevel;
        _player_exp_counter.ResetHandle += OnResetExp;
    }

    public void InitSlimeBody()
    {
        _hang_slimes = ChildrenOf(SceneLookup.Child(Node, "Body/HangSlimes"));
        _merge_slime_array = new Component?[_slime_parts.Length];
        _slime_forms = ChildrenOf(SceneLookup.Child(Node, "Body/SlimeForms"));
        EnsureHandles();
    }

    /// <summary>The gun on "Holster/SlimeGun"; a player without one simply has no weapon.</summary>
    public void InitSlimeGun() => _slime_gun = SceneLookup.Child(Node, "Holster/SlimeGun").GetComponent<SlimeGun>();

    public override void InitAnims()
    {
        base.InitAnims();
        _aim_hash = Animator.StringToHash("aim");
        _win_hash = Animator.StringToHash("win");
        _die_hash = Animator.StringToHash("die");
    }

    public override void UpdatePlayerForm(int form_index)
    {
    }

    public override void ResetPlayerForm()
    {
    }

    /// <summary>Dead: the die animation and no trigger contacts until alive again.</summary>
    public override void SwitchLife(bool alive)
    {
        _anim?.SetBool(_die_hash, !alive);
        var collider = Node.GetComponent<BoxCollider>();
        if (collider != null)
        {
            collider.Enabled = alive;
        }
    }

    /// <summary>One tenth of the form progress per slime, and one bullet per merged slime up to ten.</summary>
    private void OnChangeExp(bool increase, int exp_count, int change_level_need)
    {
        var panels = PanelController.instance!;
        panels.UpdatePlayerFormProgress(increase, change_level_need);
        var bullets = _player_exp_counter!.CheckExpOver() ? change_level_need : exp_count;
        panels.UpdateBulletCount(bullets);
        if (_slime_gun != null)
        {
            _slime_gun.allow_bullet_count = bullets;
        }
    }

    private void OnChangeLevel(bool increase, int last_level, int current_level)
    {
    }

    /// <summary>After a fight: no parts, the first form, normal size.</summary>
    private void OnResetExp() => ResetBodyLook();

    /// <summary>The look of a fresh attempt: no part, only the first form, normal size.</summary>
    private void ResetBodyLook()
    {
        foreach (var part in _slime_parts)
        {
            part.SetActive(false);
        }

        foreach (var form in _slime_forms)
        {
            form.SetActive(false);
        }

        if (_slime_forms.Length > 0)
        {
            _slime_forms[0].SetActive(true);
        }

        _fixed_body_index = 0;
        _body!.LocalScale = Vector3.One;
    }

    private static Node[] ChildrenOf(Node node)
    {
        var children = new Node[node.ChildCount];
        for (var i = 0; i < children.Length; i++)
        {
            children[i] = node.GetChild(i);
        }

        return children;
    }
}
