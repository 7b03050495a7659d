using Platform.Rendering;

namespace Platform.UI.Widgets;

/// <summary>How a selectable shows its state on its target graphic.</summary>
public enum Transition
{
    None = 0,
    ColorTint = 1,
    SpriteSwap = 2,
}

/// <summary>The look a selectable is in; disabled wins over pressed, pressed over selected, selected over highlighted.</summary>
public enum SelectionState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Selected = 3,
    Disabled = 4,
}

/// <summary>The tint of each state, times <see cref="ColorMultiplier"/>, multiplied into the target graphic's colour.</summary>
public readonly record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor, Color DisabledColor, float ColorMultiplier = 1f)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(245f / 255f, 245f / 255f, 245f / 255f),
        new Color(200f / 255f, 200f / 255f, 200f / 255f),
        new Color(245f / 255f, 245f / 255f, 245f / 255f),
        new Color(200f / 255f, 200f / 255f, 200f / 255f, 128f / 255f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}

/// <summary>The sprites a sprite-swap selectable shows per state; none keeps the image's own sprite.</summary>
public readonly record struct SpriteState(Sprite? HighlightedSprite, Sprite? PressedSprite, Sprite? SelectedSprite, Sprite? DisabledSprite)
{
    public Sprite? For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedSprite,
        SelectionState.Pressed => PressedSprite,
        SelectionState.Selected => SelectedSprite,
        SelectionState.Disabled => DisabledSprite,
        _ => null,
    };
}
