namespace Ky.Engine.Values;

/// <summary>A value class that reads itself from JSON text; nested members of such a type are read through it.</summary>
internal interface IJsonFillable
{
    void FromString(string json_);
}
