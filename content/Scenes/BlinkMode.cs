/*
 * Lists three blink choices, with Steady as the default value 0.
 */
namespace Ky.Content.Scenes;

public enum BlinkMode
{
    Steady,
    Slow,
    Fast,
}
