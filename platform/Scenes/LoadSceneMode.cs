namespace Platform.Scenes;

public enum LoadSceneMode
{
    /// <summary>The loaded scenes (but for objects kept across loads) are unloaded first.</summary>
    Single,

    /// <summary>The scene joins those already loaded.</summary>
    Additive,
}
