using Ky.Engine.Frame;
using Platform.Scenes;

namespace Ky.Client.Framework;

/// <summary>A named reference to a component of the scene, which the script of an ancestor reaches by that name.</summary>
public class ScriptComponentReference : MonoObject
{
    /// <summary>The name scripts use; empty means the name of the object that carries this component.</summary>
    public string referenceName = string.Empty;

    public Component? component;

    /// <summary>The name this reference is found under.</summary>
    public string key => string.IsNullOrEmpty(referenceName) ? SceneObject.Name : referenceName;
}
