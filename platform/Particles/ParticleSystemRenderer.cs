using System.Numerics;
using Platform.Geometry;
using Platform.Rendering;

namespace Platform.Particles;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as camera-facing quads, far to
/// near, in the material's colour and texture (a soft round dot when it has none, or no material is set).
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    public ParticleSystem? System => GetComponent<ParticleSystem>() is { IsDestroyed: false } system ? system : null;

    public override Bounds Bounds
    {
        get
        {
            if (System is not { ParticleCount: > 0 } system)
            {
                return new Bounds(Transform.Position, default);
            }

            ReadOnlySpan<Particle> particles = system.Particles;
            Vector3 first = system.WorldPosition(particles[0]);
            Vector3 min = first, max = first;
            float largest = 0f;
            foreach (ref readonly Particle p in particles)
            {
                Vector3 at = system.WorldPosition(p);
                min = Vector3.Min(min, at);
                max = Vector3.Max(max, at);
                largest = Math.Max(largest, system.SizeOf(p));
            }

            return Bounds.FromMinMax(min, max).Expanded(largest);
        }
    }
}
