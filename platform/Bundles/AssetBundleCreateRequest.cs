/*
 * Opens a bundle as a small state machine that Step advances, its state being which buffers are
 * filled. Without _bytes the file is still being read, with _bytes but no _archive the unwrapping
 * is due, and with both the archive can be checked and opened. A request started with bytes skips
 * the reading stage. Success and failure both drop the buffers and complete the operation, after
 * which Step returns true.
 */
using Platform.Runtime;

namespace Platform.Bundles;

/// <summary>
/// A bundle opened over frames: a file is read a piece per frame (progress up to 0.8), then the archive
/// is decrypted when it is encrypted, then checked and opened. <see cref="Bundle"/> is set once it is
/// done without an error.
/// </summary>
public sealed class AssetBundleCreateRequest : AsyncOperation, IFrameStep
{
    private readonly string? _path;
    private readonly string? _key;
    private byte[]? _bytes;
    /// <summary>
    /// Filled up to _read by ReadPiece and handed to _bytes only when complete, so Step never
    /// unwraps a partial file.
    /// </summary>
    private byte[]? _pending;
    private FileStream? _file;
    private int _read;
    private byte[]? _archive;
    private bool _encrypted;

    private AssetBundleCreateRequest(byte[]? bytes, string? path, string? key, string name)
    {
        _bytes = bytes;
        _path = path;
        _key = key;
        Name = name;
    }

    /// <summary>Bytes read from the file per frame.</summary>
    internal static int ReadChunkBytes { get; set; } = 4 << 20;

    public string Name { get; }

    public AssetBundle? Bundle { get; private set; }

    internal static AssetBundleCreateRequest Start(byte[]? bytes, string? path, string? key, string name)
    {
        var request = new AssetBundleCreateRequest(bytes, path, key, name);
        BundleOperations.Add(request);
        return request;
    }

    bool IFrameStep.Step()
    {
        try
        {
            if (_bytes is null)
            {
                ReadPiece();
                // Even the piece that completes the file ends this step; unwrapping starts with
                // the next one.
                return false;
            }

            if (_archive is null)
            {
                // For an unencrypted bundle this is the same array as _bytes, and the step goes
                // straight on to open it.
                _archive = AssetBundle.Unwrap(_bytes, _key, Name, out _encrypted);
                Progress = 0.9f;
                if (_encrypted)
                {
                    // Decryption was this frame's work; checking the archive is the next frame's.
                    return false;
                }
            }

            Bundle = AssetBundle.FromArchive(_archive, _encrypted, Name);
            _bytes = null;
            _archive = null;
            Complete();
        }
        catch (BundleException ex)
        {
            Fail(ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail($"bundle '{Name}' cannot be read: {ex.Message}");
        }

        return true;
    }

    void IFrameStep.Abandon() => Fail($"opening bundle '{Name}' was abandoned: the engine restarted");

    private void ReadPiece()
    {
        if (_file is null)
        {
            if (!File.Exists(_path))
            {
                throw new BundleException($"bundle '{_path}' does not exist");
            }

            _file = new FileStream(_path!, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            if (_file.Length > BundleLimits.MaxBundleBytes)
            {
                throw new BundleException($"bundle '{_path}' has {_file.Length} bytes; at most {BundleLimits.MaxBundleBytes} are opened");
            }

            // Sized by the length at opening, so bytes appended to the file later are not read.
            _pending = new byte[_file.Length];
        }

        byte[] target = _pending!;
        // The last piece is only what is left: with full reads of 4 MiB, a 10 MiB file arrives as
        // 4, 4 and 2, with progress 0.32, 0.64 and 0.8.
        int want = Math.Min(ReadChunkBytes, target.Length - _read);
        int n = want == 0 ? 0 : _file.Read(target, _read, want);
        // Zero bytes mean the end of the file only when some were asked for; an empty file asks
        // for none and passes on an empty array.
        if (n == 0 && want > 0)
        {
            throw new BundleException($"bundle '{_path}' became shorter while it was read");
        }

        _read += n;
        Progress = target.Length == 0 ? 0.8f : 0.8f * _read / target.Length;
        if (_read == target.Length)
        {
            _file.Dispose();
            _file = null;
            _bytes = target;
            _pending = null;
        }
    }

    /// <summary>
    /// Closes the file if reading stopped midway and drops the buffers before completing, so a
    /// failed or abandoned request keeps neither an open file nor bundle bytes.
    /// </summary>
    private void Fail(string error)
    {
        _file?.Dispose();
        _file = null;
        _bytes = null;
        _pending = null;
        _archive = null;
        Complete(error);
    }
}
