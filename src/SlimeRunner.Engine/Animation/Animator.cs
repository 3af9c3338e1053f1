using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>
/// Plays a <see cref="Controller"/>'s clips on the nodes under its own node, chosen by bool, int and float parameters
/// that game code sets by the hash of their names (<see cref="StringToHash"/>). Runs in the frame update with scaled
/// game time: states fade in and out over their fade time, and the nodes they move get their rest pose (taken when
/// the animator first plays) plus the weighted motion. Nodes no state moves are left alone.
/// Parameters that the controller does not declare are made on first set, so an animator without a controller still
/// stores and returns values.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<int, ParameterValue> _values = [];
    private AnimatorController? _controller;
    private AnimatorController? _boundTo;
    private StateRuntime[] _states = [];
    private Binding[] _bindings = [];
    private bool[] _layerClaimed = [];
    private bool _snap = true;

    /// <summary>The states and clips to play; none leaves every node alone.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            if (value is not null)
            {
                foreach (var p in value.Parameters)
                {
                    if (!_values.ContainsKey(p.Hash))
                    {
                        _values[p.Hash] = new ParameterValue(p.Type, p.DefaultValue);
                    }
                }
            }
        }
    }

    /// <summary>Playback speed of every state (1 by default; 0 freezes the pose).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The stable hash of a parameter or state name (32-bit FNV-1a over its UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var h = 2166136261u;
        foreach (var ch in name)
        {
            h = (h ^ ch) * 16777619u;
        }

        return unchecked((int)h);
    }

    public void SetBool(int hash, bool value) => Set(hash, AnimatorParameterType.Bool, value ? 1f : 0f);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    /// <summary>The bool parameter's value; false when it was never set or declared.</summary>
    public bool GetBool(int hash) => _values.TryGetValue(hash, out var v) && v.Value != 0f;

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public void SetInteger(int hash, int value) => Set(hash, AnimatorParameterType.Int, value);

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    /// <summary>The int parameter's value; 0 when it was never set or declared.</summary>
    public int GetInteger(int hash) => _values.TryGetValue(hash, out var v) ? (int)v.Value : 0;

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public void SetFloat(int hash, float value) => Set(hash, AnimatorParameterType.Float, value);

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public float GetFloat(int hash) => _values.TryGetValue(hash, out var v) ? v.Value : 0f;

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    /// <summary>Blend weight 0..1 of the state named <paramref name="stateName"/> after the last update (0 if there is none).</summary>
    public float GetStateWeight(string stateName)
    {
        for (var i = 0; i < _states.Length; i++)
        {
            if (_states[i].State.Name == stateName)
            {
                return _states[i].Weight;
            }
        }

        return 0f;
    }

    private void Set(int hash, AnimatorParameterType type, float value) => _values[hash] = new ParameterValue(type, value);

    /// <summary>Frame update: fades states toward what the parameters ask for and poses the nodes.</summary>
    protected override void Update() => Evaluate(Runtime.Clock.DeltaTime * Speed);

    /// <summary>The first update after enabling snaps states to their targets instead of fading from stale weights.</summary>
    protected override void OnEnable() => _snap = true;

    /// <summary>A copy gets its own parameter values and binds to its own nodes.</summary>
    protected override void OnCopied(Component original, CopyMap map)
    {
        _values = new Dictionary<int, ParameterValue>(_values);
        _boundTo = null;
        _states = [];
        _bindings = [];
        _layerClaimed = [];
        _snap = true;
    }

    private void Evaluate(float dt)
    {
        var controller = _controller;
        if (controller is null)
        {
            return;
        }

        if (!ReferenceEquals(_boundTo, controller))
        {
            Bind(controller);
        }

        ChooseTargets();
        var snap = _snap;
        _snap = false;
        for (var s = 0; s < _states.Length; s++)
        {
            ref var st = ref _states[s];
            var fade = st.State.FadeSeconds;
            var target = st.Target ? 1f : 0f;
            if (st.Weight <= 0f && st.Target)
            {
                st.Time = 0f;
            }

            st.Weight = snap || fade <= 0f ? target : MoveTowards(st.Weight, target, dt / fade);
            if (st.Weight > 0f)
            {
                st.Time += dt * st.State.Speed;
            }
        }

        Pose();
    }

    private void ChooseTargets()
    {
        Array.Clear(_layerClaimed);
        for (var s = _states.Length - 1; s >= 0; s--)
        {
            ref var st = ref _states[s];
            var layer = st.State.Layer;
            st.Target = !_layerClaimed[layer] && Holds(st.State.Condition);
            if (st.Target)
            {
                _layerClaimed[layer] = true;
            }
        }
    }

    private bool Holds(in AnimatorCondition c) => c.Kind switch
    {
        AnimatorConditionKind.Always => true,
        AnimatorConditionKind.BoolTrue => GetBool(c.ParameterHash),
        AnimatorConditionKind.BoolFalse => !GetBool(c.ParameterHash),
        AnimatorConditionKind.IntEquals => GetInteger(c.ParameterHash) == c.Value,
        _ => false,
    };

    private void Pose()
    {
        for (var b = 0; b < _bindings.Length; b++)
        {
            ref var binding = ref _bindings[b];
            binding.Offset = Vector3.Zero;
            binding.Turn = Quaternion.Identity;
            binding.Stretch = Vector3.One;
            binding.Touched = false;
        }

        for (var s = 0; s < _states.Length; s++)
        {
            ref var st = ref _states[s];
            if (st.Weight <= 0f)
            {
                continue;
            }

            var clip = st.State.Clip;
            var time = clip.LocalTime(st.Time);
            var tracks = clip.Tracks;
            for (var t = 0; t < tracks.Count; t++)
            {
                var bindingIndex = st.TrackBindings[t];
                if (bindingIndex < 0)
                {
                    continue;
                }

                ref var binding = ref _bindings[bindingIndex];
                var track = tracks[t];
                var v = track.Sample(time);
                var w = st.Weight;
                switch (track.Property)
                {
                    case TrackProperty.Position:
                        binding.Offset += v * w;
                        break;
                    case TrackProperty.Rotation:
                        binding.Turn *= Quaternion.Slerp(Quaternion.Identity, Euler.ToQuaternion(v), w);
                        break;
                    case TrackProperty.Scale:
                        binding.Stretch *= StableMath.Lerp(Vector3.One, v, w);
                        break;
                }

                binding.Touched = true;
            }
        }

        for (var b = 0; b < _bindings.Length; b++)
        {
            ref var binding = ref _bindings[b];
            var node = binding.Node;
            if (node.IsDestroyed || (!binding.Touched && !binding.WasTouched))
            {
                continue;
            }

            // A node that stops being moved gets its rest pose back once, then is left alone.
            node.LocalPosition = binding.RestPosition + binding.Offset;
            node.LocalRotation = StableMath.Multiply(binding.RestRotation, binding.Turn);
            node.LocalScale = binding.RestScale * binding.Stretch;
            binding.WasTouched = binding.Touched;
        }
    }

    private void Bind(AnimatorController controller)
    {
        _boundTo = controller;
        var bindings = new List<Binding>();
        var states = controller.States;
        _states = new StateRuntime[states.Count];
        var maxLayer = 0;
        for (var s = 0; s < states.Count; s++)
        {
            var state = states[s];
            if (state.Layer < 0)
            {
                throw new InvalidOperationException($"State '{state.Name}' of '{controller.Name}' has a negative layer.");
            }

            maxLayer = Math.Max(maxLayer, state.Layer);
            var tracks = state.Clip.Tracks;
            var map = new int[tracks.Count];
            for (var t = 0; t < tracks.Count; t++)
            {
                var path = tracks[t].Path;
                var node = path.Length == 0 ? Node : Node.Find(path);
                map[t] = node is null ? -1 : BindingFor(bindings, node);
            }

            _states[s] = new StateRuntime { State = state, TrackBindings = map };
        }

        _bindings = [.. bindings];
        _layerClaimed = new bool[maxLayer + 1];
    }

    private static int BindingFor(List<Binding> bindings, Node node)
    {
        for (var i = 0; i < bindings.Count; i++)
        {
            if (ReferenceEquals(bindings[i].Node, node))
            {
                return i;
            }
        }

        bindings.Add(new Binding
        {
            Node = node,
            RestPosition = node.LocalPosition,
            RestRotation = node.LocalRotation,
            RestScale = node.LocalScale,
        });
        return bindings.Count - 1;
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        current < target ? Math.Min(target, current + maxDelta) : Math.Max(target, current - maxDelta);

    private readonly record struct ParameterValue(AnimatorParameterType Type, float Value);

    private struct StateRuntime
    {
        public AnimatorState State;
        public int[] TrackBindings;
        public float Weight;
        public float Time;
        public bool Target;
    }

    private struct Binding
    {
        public Node Node;
        public Vector3 RestPosition;
        public Quaternion RestRotation;
        public Vector3 RestScale;
        public Vector3 Offset;
        public Quaternion Turn;
        public Vector3 Stretch;
        public bool Touched;
        public bool WasTouched;
    }
}
