using Ky.Engine.Frame;
using Platform.Scenes;

namespace Ky.Client.Framework;

/// <summary>Makes one object follow another: every frame the target's world position, world rotation and local scale are copied onto the source, each when switched on.</summary>
public class KyTrace : MonoObject
{
    public Transform? sourceTs;
    public Transform? targetTs;
    public bool isSyncPos;
    public bool isSyncRot;
    public bool isSyncScl;

    protected override void Update()
    {
        if (sourceTs.IsAlive() && targetTs.IsAlive())
        {
            if (isSyncPos)
            {
                sourceTs.Position = targetTs.Position;
            }

            if (isSyncRot)
            {
                sourceTs.Rotation = targetTs.Rotation;
            }

            if (isSyncScl)
            {
                sourceTs.LocalScale = targetTs.LocalScale;
            }
        }

        base.Update();
    }
}
