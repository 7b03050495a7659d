using System.Numerics;
using Platform.Geometry;
using Platform.Rendering;

namespace Platform.Particles;

/// <summary>The quads a particle system shows to a camera, far to near, so blended particles cover each other rightly.</summary>
public static class ParticleBillboards
{
    /// <summary>Fills <paramref name="into"/> (cleared first) with the quads of <paramref name="renderer"/>'s particles as <paramref name="camera"/> sees them.</summary>
    public static void Build(ParticleSystemRenderer renderer, Camera camera, List<BillboardQuad> into)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (renderer.System is not { } system)
        {
            return;
        }

        Vector3 eye = camera.Transform.Position;
        Vector3 forward = camera.Transform.Forward;
        Vector3 right = camera.Transform.Right;
        Vector3 up = camera.Transform.Up;
        ParticleTextureSheetModule sheet = system.Settings.TextureSheet;
        foreach (ref readonly Particle p in system.Particles)
        {
            Vector3 centre = system.WorldPosition(p);
            float half = 0.5f * system.SizeOf(p);
            float angle = p.Rotation * (MathF.PI / 180f);
            (float sin, float cos) = MathF.SinCos(angle);
            Vector3 across = (right * cos + up * sin) * half;
            Vector3 along = (up * cos - right * sin) * half;
            Rect uv = sheet.FrameAt(p.Life);
            into.Add(new BillboardQuad(
                centre - across - along,
                centre + across - along,
                centre + across + along,
                centre - across + along,
                uv,
                system.ColorOf(p),
                Vector3.Dot(centre - eye, forward)));
        }

        into.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
    }
}
