using System.Diagnostics.CodeAnalysis;

namespace SlimeRunner.Engine;

/// <summary>What a <see cref="FileRequest"/> turns the file into.</summary>
public enum FileRequestKind
{
    /// <summary>The raw bytes (<see cref="FileRequest.Bytes"/>).</summary>
    Bytes,

    /// <summary>The bytes and their text, UTF-8 or as a byte-order mark says (<see cref="FileRequest.Text"/>).</summary>
    Text,

    /// <summary>A PNG or JPG picture decoded to RGBA (<see cref="FileRequest.Texture"/>).</summary>
    Texture,
}

/// <summary>How a <see cref="FileRequest"/> ended.</summary>
public enum FileRequestResult
{
    /// <summary>Not sent, or not done yet.</summary>
    InProgress,

    /// <summary>Read, and decoded where a picture was asked for.</summary>
    Success,

    /// <summary>The file could not be reached: missing, unreadable, or a name that leaves the assets folder.</summary>
    ConnectionError,

    /// <summary>The file was read but is not a picture the engine can decode.</summary>
    DataProcessingError,
}

/// <summary>
/// One read of a packaged file that completes across frames. Made and sent on the main thread; the platform reads
/// (and decodes pictures) in the background; the result becomes visible on the main thread at the start of the
/// update stage of the frame in which the read has finished, when <see cref="IsDone"/> turns true and the
/// callbacks given to <see cref="WhenDone"/> run. Requests that finish between two frames are delivered in the
/// order they finished. Nothing is cached: every request reads the file again.
/// </summary>
public sealed class FileRequest
{
    private EngineRuntime? _runtime;
    private Action<FileRequest>? _whenDone;

    // Written by the finishing thread before the request is queued for delivery; read on the main thread after.
    private byte[]? _bytes;
    private string? _text;
    private Texture? _texture;
    private string? _error;
    private FileRequestResult _finishedAs;

    private FileRequest(string location, FileRequestKind kind)
    {
        ArgumentNullException.ThrowIfNull(location);
        Location = location;
        Kind = kind;
    }

    /// <summary>A request for the bytes of <paramref name="location"/>.</summary>
    public static FileRequest GetBytes(string location) => new(location, FileRequestKind.Bytes);

    /// <summary>A request for the text of <paramref name="location"/>.</summary>
    public static FileRequest GetText(string location) => new(location, FileRequestKind.Text);

    /// <summary>A request for the picture at <paramref name="location"/> (PNG or JPG), decoded to RGBA.</summary>
    public static FileRequest GetTexture(string location) => new(location, FileRequestKind.Texture);

    public string Location { get; }

    public FileRequestKind Kind { get; }

    /// <summary>True from the update stage of the frame in which the read finished.</summary>
    public bool IsDone { get; private set; }

    /// <summary><see cref="FileRequestResult.InProgress"/> until <see cref="IsDone"/>.</summary>
    public FileRequestResult Result { get; private set; }

    /// <summary>Why the request failed, once done; null on success.</summary>
    public string? Error => IsDone ? _error : null;

    /// <summary>The file's bytes once done, for every kind; null on failure.</summary>
    public byte[]? Bytes => IsDone ? _bytes : null;

    /// <summary>The file's text once done (text requests only).</summary>
    public string? Text => IsDone ? _text : null;

    /// <summary>The decoded picture once done (picture requests only); readable by the game, rows from the top.</summary>
    public Texture? Texture => IsDone ? _texture : null;

    /// <summary>
    /// Starts the read on the current runtime's packaged files (main thread). Sending twice is an error. Returns
    /// this request, so a routine can wait on it.
    /// </summary>
    public FileRequest Send()
    {
        if (_runtime is not null)
        {
            throw new InvalidOperationException($"The request for '{Location}' was sent already; make a new one to read the file again.");
        }

        _runtime = EngineRuntime.Current;
        _runtime.FileRequests.Begin(this);
        return this;
    }

    /// <summary>
    /// Runs <paramref name="callback"/> on the main thread when the request is delivered (at once if it is done
    /// already). Callbacks run in the order given; a fault in one follows the runtime's exception policy.
    /// </summary>
    public void WhenDone(Action<FileRequest> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (IsDone)
        {
            callback(this);
            return;
        }

        _whenDone += callback;
    }

    /// <summary>Background side: turns the platform's bytes into the asked result, then queues delivery.</summary>
    internal void Finish(byte[]? bytes, string? error, FileRequestQueue queue)
    {
        if (bytes is null)
        {
            _finishedAs = FileRequestResult.ConnectionError;
            _error = error ?? $"The packaged file '{Location}' could not be read.";
        }
        else
        {
            _bytes = bytes;
            _finishedAs = FileRequestResult.Success;
            switch (Kind)
            {
                case FileRequestKind.Text:
                    _text = PackagedFiles.DecodeText(bytes);
                    break;
                case FileRequestKind.Texture:
                    if (TryDecodePicture(bytes, out var texture, out var why))
                    {
                        _texture = texture;
                    }
                    else
                    {
                        _finishedAs = FileRequestResult.DataProcessingError;
                        _error = $"The packaged file '{Location}' is not a picture that can be shown: {why}";
                    }

                    break;
            }
        }

        queue.Finished(this);
    }

    /// <summary>Main thread, update stage: makes the result visible and runs the callback.</summary>
    internal void Deliver(EngineRuntime runtime)
    {
        Result = _finishedAs;
        IsDone = true;
        var callback = _whenDone;
        _whenDone = null;
        if (callback is null)
        {
            return;
        }

        try
        {
            callback(this);
        }
        catch (Exception e) when (runtime.ExceptionPolicy == ExceptionPolicy.LogAndContinue)
        {
            runtime.Log($"[error] file request for '{Location}': {e}");
        }
    }

    // Runs on a worker thread, where a fault would end the program: any fault is a picture that cannot be shown.
    private bool TryDecodePicture(byte[] bytes, [NotNullWhen(true)] out Texture? texture, [NotNullWhen(false)] out string? why)
    {
        try
        {
            return PictureDecoder.TryDecode(bytes, Path.GetFileName(Location), out texture, out why);
        }
#pragma warning disable CA1031 // see above
        catch (Exception e)
#pragma warning restore CA1031
        {
            texture = null;
            why = "it could not be decoded (" + e.GetType().Name + ").";
            return false;
        }
    }
}
