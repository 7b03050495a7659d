namespace Ky.Engine;

/// <summary>A model file or model that the MDL format refuses; the message is the failure text reported as it is.</summary>
internal sealed class MdlFormatException(string message) : Exception(message);
