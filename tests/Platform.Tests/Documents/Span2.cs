/*
 * Holds two independent floats in a struct, copied on assignment.
 */
namespace Platform.Tests.Documents;

public struct Span2
{
    public float min;
    public float max;
}
