using Platform.Runtime;
using Platform.Timing;

namespace Platform.Rendering;

/// <summary>
/// A texture that cameras render into (colour with a depth buffer). It lives on the GPU only; read it
/// back with <see cref="Texture2D.ReadPixels"/>. Temporary ones come from a pool of equal sizes.
/// </summary>
public sealed class RenderTexture : Texture
{
    // A pooled texture not asked for again within this many frames is destroyed.
    private const int PoolFrames = 120;

    public RenderTexture(int width, int height, int depthBits = 24)
        : base(width, height)
    {
        // 32 is asked for by photo paths; the window's GL gives its render textures a 24-bit depth buffer either way.
        if (depthBits is not (0 or 16 or 24 or 32))
        {
            throw new ArgumentOutOfRangeException(nameof(depthBits), depthBits, "a depth buffer has 0, 16, 24 or 32 bits");
        }

        DepthBits = depthBits;
    }

    public int DepthBits { get; }

    /// <summary>True while it belongs to the temporary pool.</summary>
    public bool IsTemporary { get; private set; }

    /// <summary>Where <see cref="Texture2D.ReadPixels"/> reads from; null means the window.</summary>
    public static RenderTexture? Active
    {
        get => S.Active;
        set => S.Active = value;
    }

    /// <summary>Makes <paramref name="target"/> the active one and remembers the one before, for <see cref="PopActive"/>.</summary>
    public static void PushActive(RenderTexture? target)
    {
        S.Stack.Push(Active);
        Active = target;
    }

    /// <summary>Makes the target active again that was active before the matching <see cref="PushActive"/>.</summary>
    public static void PopActive()
    {
        if (S.Stack.Count == 0)
        {
            throw new InvalidOperationException("no render texture was pushed");
        }

        RenderTexture? previous = S.Stack.Pop();
        Active = previous is { IsDestroyed: true } ? null : previous;
    }

    internal static int PooledCount => S.Free.Count;

    private static PoolState S => PlatformRuntime.State.Slot<PoolState>();

    /// <summary>A render texture of this size from the pool, or a new one; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBits = 24)
    {
        Trim();
        for (int i = 0; i < S.Free.Count; i++)
        {
            RenderTexture t = S.Free[i].Texture;
            if (t.Width == width && t.Height == height && t.DepthBits == depthBits && !t.IsDestroyed)
            {
                S.Free.RemoveAt(i);
                return t;
            }
        }

        return new RenderTexture(width, height, depthBits) { Name = "Temporary", IsTemporary = true };
    }

    /// <summary>Returns a temporary texture to the pool; other textures and second releases are ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is null || !texture.IsTemporary || texture.IsDestroyed || S.Free.Exists(f => ReferenceEquals(f.Texture, texture)))
        {
            return;
        }

        if (ReferenceEquals(Active, texture))
        {
            Active = null;
        }

        S.Free.Add((texture, Time.FrameCount));
        Trim();
    }

    protected override void OnDestroyObject()
    {
        base.OnDestroyObject();
        S.Free.RemoveAll(f => ReferenceEquals(f.Texture, this));
        if (ReferenceEquals(Active, this))
        {
            Active = null;
        }
    }

    private static void Trim()
    {
        int now = Time.FrameCount;
        for (int i = S.Free.Count - 1; i >= 0; i--)
        {
            (RenderTexture texture, int released) = S.Free[i];
            if (texture.IsDestroyed || now - released > PoolFrames)
            {
                S.Free.RemoveAt(i);
                DestroyImmediate(texture);
            }
        }
    }

    /// <summary>The pool of one run; a restart forgets it and leaves its textures to the collector.</summary>
    private sealed class PoolState
    {
        public List<(RenderTexture Texture, int ReleasedFrame)> Free { get; } = [];

        public RenderTexture? Active { get; set; }

        public Stack<RenderTexture?> Stack { get; } = new();
    }
}
