namespace SlimeRunner.Engine;

/// <summary>
/// Base of components that draw a mesh with one material per submesh slot. Drawn while enabled on a node active in
/// the hierarchy. A template copy gets its own material instances, so tinting one copy leaves the others alone.
/// </summary>
public abstract class Renderer : Component
{
    private Material[] _materials = [new Material()];
    private bool _isStatic;

    /// <summary>
    /// The materials; the backend draws the mesh once per material (one white material by default). An empty array
    /// draws nothing.
    /// </summary>
    public Material[] Materials
    {
        get => _materials;
        set => _materials = value ?? [];
    }

    /// <summary>The first material; setting it replaces the first slot (or makes one).</summary>
    public Material Material
    {
        get
        {
            if (_materials.Length == 0)
            {
                _materials = [new Material()];
            }

            return _materials[0];
        }
        set
        {
            if (_materials.Length == 0)
            {
                _materials = [value];
            }
            else
            {
                _materials[0] = value;
            }
        }
    }

    /// <summary>
    /// Backend-owned per-renderer state (the skinned mesh's dynamic upload); engine code never reads it, and disposes
    /// it when the renderer is destroyed if it is disposable.
    /// </summary>
    public object? BackendHandle { get; set; }

    /// <summary>
    /// Set on what never moves, changes its materials or hides while its level is up (road, scenery, the stage's
    /// floor): such renderers are merged into a few large meshes per material. One that changes after all is taken
    /// out of the merge the frame it changes and drawn on its own from then on. Off by default.
    /// </summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value)
            {
                return;
            }

            _isStatic = value;
            Node.Scene?.Runtime.RenderWorld.StaticChanged(this);
        }
    }

    /// <summary>
    /// The world-space box around what this renderer draws now (every material's pass), or null when it draws
    /// nothing. Kept until the node, an ancestor or the mesh changes; skinned meshes take it from their last skin.
    /// </summary>
    public abstract Bounds? WorldBounds { get; }

    /// <summary>Taken out of the static merge for good because it changed after it was merged.</summary>
    public bool LeftStatic { get; internal set; }

    /// <summary>Drawn through a merged mesh since the last static merge.</summary>
    internal bool Baked { get; set; }

    /// <summary>Joins the current runtime's draw lists; call the base when overriding.</summary>
    protected override void OnEnable() => Runtime.RenderWorld.Add(this);

    /// <summary>Leaves the draw lists; call the base when overriding.</summary>
    protected override void OnDisable() => Runtime.RenderWorld.Remove(this);

    /// <summary>Releases the backend's per-renderer state; call the base when overriding.</summary>
    protected override void OnDestroy()
    {
        (BackendHandle as IDisposable)?.Dispose();
        BackendHandle = null;
    }

    /// <summary>Gives the copy its own materials; call the base when overriding.</summary>
    protected override void OnCopied(Component original, CopyMap map)
    {
        var copies = new Material[_materials.Length];
        for (var i = 0; i < copies.Length; i++)
        {
            copies[i] = _materials[i].Copy();
        }

        _materials = copies;
        BackendHandle = null;
        LeftStatic = false;
        Baked = false;
    }
}
