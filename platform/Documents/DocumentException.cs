/*
 * Carries faults both as a list and as one message: the constructors given a text leave the list
 * empty, and the one given a list builds the text from it.
 */
namespace Platform.Documents;

/// <summary>A document that cannot be loaded or written; <see cref="Issues"/> lists every fault found.</summary>
public sealed class DocumentException : Exception
{
    private const int ListedInMessage = 20;

    public DocumentException()
        : this([])
    {
    }

    public DocumentException(string message)
        : base(message)
    {
        Issues = [];
    }

    public DocumentException(string message, Exception inner)
        : base(message, inner)
    {
        Issues = [];
    }

    public DocumentException(IReadOnlyList<DocumentIssue> issues)
        : base(Describe(issues))
    {
        Issues = issues;
    }

    public IReadOnlyList<DocumentIssue> Issues { get; }

    /// <summary>
    /// Runs before the constructor body, as the base class needs the text. A single fault stands
    /// alone; 25 faults give a count line, the first 20, then "... and 5 more".
    /// </summary>
    private static string Describe(IReadOnlyList<DocumentIssue> issues)
    {
        if (issues.Count == 0)
        {
            return "the document has faults";
        }

        IEnumerable<string> lines = issues.Take(ListedInMessage).Select(i => i.ToString());
        string more = issues.Count > ListedInMessage ? $"\n... and {issues.Count - ListedInMessage} more" : string.Empty;
        return issues.Count == 1 ? issues[0].ToString() : $"{issues.Count} faults:\n" + string.Join('\n', lines) + more;
    }
}
