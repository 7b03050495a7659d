/*
 * Two flags that combine bitwise: Red with Blue is 3.
 */
namespace Platform.Tests.Documents;

[Flags]
public enum Marks
{
    None = 0,
    Red = 1,
    Blue = 2,
}
