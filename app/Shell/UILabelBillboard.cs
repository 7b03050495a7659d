using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.App.Shell;

/// <summary>
/// Keeps a 3D text label turned about the vertical axis so its readable side faces <see cref="camera"/>
/// (its forward axis points horizontally away from the camera); it never tilts, and with the camera straight
/// above or below it stays as it is.
/// </summary>
public class UILabelBillboard : Behaviour
{
    public Camera? camera;

    protected override void Update()
    {
        if (!camera.IsAlive())
        {
            return;
        }

        Vector3 own = Transform.Position;
        Vector3 v = camera.Transform.Position - own;
        float length = v.Length();
        Vector3 n = length <= 0.00001f ? Vector3.Zero : v / length;
        var target = new Vector3(own.X - n.X, own.Y, own.Z - n.Z);
        if (Vector2.DistanceSquared(new Vector2(target.X, target.Z), new Vector2(own.X, own.Z)) <= 1e-10f)
        {
            return;
        }

        Transform.LookAt(target);
    }
}
