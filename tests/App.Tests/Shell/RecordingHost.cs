using Ky.App.Shell;

namespace Ky.App.Tests.Shell;

/// <summary>
/// A host that records every call out and answers scripted calls at once, inside the call, through the
/// facade's entry methods (on the calling thread, as the host does on the main thread).
/// </summary>
internal sealed class RecordingHost : IHostBridge
{
    private readonly Dictionary<string, (string Message, string Text)> _answers = new(StringComparer.Ordinal);

    public List<(string Method, string? Json)> Calls { get; } = [];

    /// <summary>From now on, answers every <paramref name="callOut"/> with host message <paramref name="message"/> and <paramref name="text"/>.</summary>
    public void AnswerWith(string callOut, string message, string text) => _answers[callOut] = (message, text);

    public void Call(string method_, string? json_)
    {
        Calls.Add((method_, json_));
        if (_answers.TryGetValue(method_, out (string Message, string Text) answer))
        {
            Assert.True(FacadeLib.instance!.Receive(answer.Message, answer.Text));
        }
    }
}
