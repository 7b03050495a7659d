using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Shell;

/// <summary>A mode scene's component: the mode is drawn upright, so the screen turns portrait when it wakes.</summary>
public abstract class PortraitSceneComponent : Behaviour
{
    protected override void Awake()
    {
        Application.ScreenOrientation = ScreenOrientation.Portrait;
        base.Awake();
    }
}

/// <summary>A mode scene's script: the screen turns portrait when it wakes.</summary>
public abstract class PortraitSceneScript : NativeScript
{
    public void Awake() => Application.ScreenOrientation = ScreenOrientation.Portrait;
}

public class SceneDoll : PortraitSceneComponent;

public class SceneKnead : PortraitSceneComponent;

public class ScenePottery : PortraitSceneComponent;

public class SceneScience : PortraitSceneComponent;

public class SceneModPreview : PortraitSceneScript;

public class ScenePrintPreview : PortraitSceneScript;

public class SceneTestA : PortraitSceneScript;

public class SceneTestB : PortraitSceneScript;

public class SceneTestC : PortraitSceneScript
{
    /// <summary>A button target that does nothing.</summary>
    public void OnClickClose()
    {
    }
}

/// <summary>A scene script that does nothing of its own.</summary>
public class SceneStart : NativeScript;
