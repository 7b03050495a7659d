namespace Ky.Engine.Formats;

/// <summary>A model or clip file (or a model to write) that its format refuses; the message is the failure text reported as it is.</summary>
internal sealed class ModelFormatException(string message) : Exception(message);
