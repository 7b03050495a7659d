/*
 * Numbers three names from zero: Cube 0, Sphere 1, Capsule 2.
 */
namespace Platform.Tests.Documents;

public enum Shape
{
    Cube,
    Sphere,
    Capsule,
}
