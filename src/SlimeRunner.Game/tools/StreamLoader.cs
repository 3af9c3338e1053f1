using System.Collections;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Loads packaged pictures and texts without blocking the frame: each load is a routine that sends a request,
/// waits across frames for it, and hands the result to the caller's handler on the main thread. Handlers run in
/// the order the requests complete. A file that cannot be read calls no handler; a picture load of a file that is
/// read but is not a picture calls it with no picture. Nothing is cached or retried.
/// </summary>
public sealed class StreamLoader : Component
{
    /// <summary>"jar:" + data path + "!/assets/", set at start; names given before that are used alone.</summary>
    public string base_path = "";

    private readonly List<Routine> _ready = [];
    private readonly List<Routine> _resuming = [];

    protected override void Start() => base_path = "jar:" + AppInfo.DataPath + "!/assets/";

    /// <summary>Starts the picture routine for <see cref="base_path"/> + <paramref name="file_url"/>.</summary>
    public void LoadOneTexture(Action<Texture?>? SingleLoadHandle, string file_url) =>
        StartRoutine(LoadImage(SingleLoadHandle, base_path + file_url));

    /// <summary>Starts one picture routine for every ".png" and ".jpg" file (case-sensitive) in the packaged folder, in listing order.</summary>
    public void LoadFolderTextures(Action<Texture?>? SingleLoadHandle, string folder_url)
    {
        foreach (var full_path in PackagedFiles.ListFiles(base_path + folder_url))
        {
            var extension = Path.GetExtension(full_path);
            if (extension is ".png" or ".jpg")
            {
                StartRoutine(LoadImage(SingleLoadHandle, full_path));
            }
        }
    }

    /// <summary>The picture routine for <paramref name="full_path"/>, not yet started.</summary>
    public IEnumerator LoadImage(Action<Texture?>? SingleLoadHandle, string full_path)
    {
        var request = FileRequest.GetTexture(full_path);
        yield return request.Send();

        // Only a read that failed stops the call; a file read whole that is no picture is handed on as none.
        if (request.Result != FileRequestResult.ConnectionError)
        {
            SingleLoadHandle?.Invoke(request.Texture);
        }
    }

    /// <summary>Starts the text routine for <see cref="base_path"/> + <paramref name="file_name"/>.</summary>
    public void LoadOneText(Action<string>? TextHandle, string file_name) =>
        StartRoutine(LoadText(TextHandle, base_path + file_name));

    /// <summary>The text routine for <paramref name="full_path"/>, not yet started.</summary>
    public IEnumerator LoadText(Action<string>? TextHandle, string full_path)
    {
        var request = FileRequest.GetText(full_path);
        yield return request.Send();
        if (request.Result == FileRequestResult.Success)
        {
            TextHandle?.Invoke(request.Text!);
        }
    }

    /// <summary>
    /// Runs <paramref name="routine"/> up to its first wait now; it resumes in the frame update after the request
    /// it waits on completes. A routine may yield <see cref="FileRequest"/>s, or null to wait one frame.
    /// </summary>
    public void StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        new Routine(this, routine).Advance();
    }

    protected override void Update()
    {
        if (_ready.Count == 0)
        {
            return;
        }

        // Routines that become ready while these run (a handler starting a load) wait for the next frame.
        _resuming.AddRange(_ready);
        _ready.Clear();
        foreach (var routine in _resuming)
        {
            routine.Advance();
        }

        _resuming.Clear();
    }

    protected override void OnDestroy()
    {
        _ready.Clear();
        _resuming.Clear();
    }

    /// <summary>One running routine; queues itself on its loader when what it waits on is over.</summary>
    // Internal, not private: template copies make new lists of it (generated code names the type).
    internal sealed class Routine
    {
        private readonly StreamLoader _owner;
        private readonly IEnumerator _body;
        private readonly Action<FileRequest> _onRequestDone;

        public Routine(StreamLoader owner, IEnumerator body)
        {
            _owner = owner;
            _body = body;
            _onRequestDone = _ => Ready();
        }

        public void Advance()
        {
            if (_owner.IsDestroyed)
            {
                return;
            }

            while (_body.MoveNext())
            {
                switch (_body.Current)
                {
                    case FileRequest { IsDone: false } request:
                        request.WhenDone(_onRequestDone);
                        return;
                    case null:
                        Ready();
                        return;
                }
            }
        }

        private void Ready()
        {
            if (!_owner.IsDestroyed)
            {
                _owner._ready.Add(this);
            }
        }
    }
}
