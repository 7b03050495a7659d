using Ky.Engine.Frame;
using Platform.Scenes;

namespace Ky.Client.Framework;

/// <summary>At start, keeps active only the direct child named after the language in use.</summary>
public class LanguagePref : MonoObject
{
    protected override void Start()
    {
        base.Start();
        string? language = Language.language;
        Transform transform = Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            SceneObject child = transform.GetChild(i).SceneObject;
            child.SetActive(language is not null && child.Name == language);
        }
    }
}
