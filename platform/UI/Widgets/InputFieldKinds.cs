namespace Platform.UI.Widgets;

/// <summary>What an input field accepts (and how it shows it: a password as stars).</summary>
public enum ContentType
{
    Standard = 0,
    Autocorrected = 1,
    IntegerNumber = 2,
    DecimalNumber = 3,
    Alphanumeric = 4,
    Name = 5,
    EmailAddress = 6,
    Password = 7,
    Pin = 8,
}

/// <summary>Whether an input field holds one line, and what Return does in one of several.</summary>
public enum LineType
{
    /// <summary>No line breaks; Return submits.</summary>
    SingleLine = 0,

    /// <summary>Line breaks come only from pasted or set text; Return submits.</summary>
    MultiLineSubmit = 1,

    /// <summary>Return starts a new line.</summary>
    MultiLineNewline = 2,
}
