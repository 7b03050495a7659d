/*
 * Loads canned messages from a folder holding two good files, two faulty ones and one with another
 * extension, and checks order, labels, placeholder filling and warnings in one pass.
 */
using Ky.Desktop.Host;

namespace Ky.Desktop.Tests.Host;

/// <summary>The panel's canned messages read from a folder.</summary>
public sealed class CannedMessagesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ky-canned").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Messages_read_in_name_order_are_labelled_by_scene_and_kind_the_package_placeholder_is_filled_and_faulty_files_are_left_out()
    {
        string folder = Path.Combine(_root, "messages");
        // The quotes in the folder name show whether the path is escaped when it is put into the
        // JSON text of the argument; unescaped, they would end the string early.
        string package = Path.Combine(_root, "pack \"age\"");
        Directory.CreateDirectory(folder);
        // b.json is written before a.json, yet a's message is expected first.
        File.WriteAllText(Path.Combine(folder, "b.json"), """{"call": "OperateModel", "arg": "{\"sceneName\":\"PrintPreview\",\"type\":\"modSort\"}"}""");
        File.WriteAllText(Path.Combine(folder, "a.json"), """
            {"call": "OpenScene",
             "arg": "{\"sceneName\":\"ModPreview\",\"meshPath\":\"{package}/host/models/cube.stl\"}"}
            """);
        File.WriteAllText(Path.Combine(folder, "c.json"), """{"click": "Button"}""");
        File.WriteAllText(Path.Combine(folder, "d.json"), "not json");
        File.WriteAllText(Path.Combine(folder, "e.txt"), """{"call": "CloseScene"}""");
        var warnings = new List<string>();

        IReadOnlyList<CannedMessage> messages = CannedMessages.Load(folder, package, warnings.Add);

        Assert.Equal(["OpenScene ModPreview", "OperateModel PrintPreview modSort"], messages.Select(m => m.Label));
        Assert.Equal($"{{\"sceneName\":\"ModPreview\",\"meshPath\":\"{package.Replace("\"", "\\\"", StringComparison.Ordinal)}/host/models/cube.stl\"}}", messages[0].Arg);
        Assert.Equal("ModPreview", CannedMessages.SceneOf(messages[0].Arg));
        // c.json is valid JSON without a call and d.json is no JSON; each gives one warning, in
        // name order. e.txt is passed over without one.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("c.json is left out: a canned message sends a message", warnings[0], StringComparison.Ordinal);
        Assert.Contains("d.json is left out", warnings[1], StringComparison.Ordinal);
        // A folder that does not exist gives an empty list and no exception.
        Assert.Empty(CannedMessages.Load(Path.Combine(_root, "none"), package, warnings.Add));
    }
}
