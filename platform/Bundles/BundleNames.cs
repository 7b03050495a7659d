namespace Platform.Bundles;

/// <summary>
/// Names inside a bundle: lower-case relative paths with '/' between segments. Nothing rooted, no drive,
/// no backslash, no empty, "." or ".." segment, no control character.
/// </summary>
public static class BundleNames
{
    /// <summary>Why <paramref name="name"/> is not a valid bundle name, or null when it is.</summary>
    public static string? Check(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "is empty";
        }

        if (name.Length > BundleLimits.MaxNameLength)
        {
            return $"is longer than {BundleLimits.MaxNameLength} characters";
        }

        if (name[0] == '/')
        {
            return "is rooted";
        }

        foreach (char c in name)
        {
            if (c == '\\')
            {
                return "contains a backslash";
            }

            if (c == ':')
            {
                return "contains ':'";
            }

            if (char.IsControl(c))
            {
                return "contains a control character";
            }

            if (char.ToLowerInvariant(c) != c)
            {
                return "is not lower case";
            }
        }

        foreach (string segment in name.Split('/'))
        {
            switch (segment)
            {
                case "":
                    return "has an empty segment";
                case ".":
                    return "has a '.' segment";
                case "..":
                    return "climbs out with '..'";
            }
        }

        return null;
    }

    /// <summary>A lookup text in the form names have: lower case, '/' separators.</summary>
    public static string NormalizeQuery(string query) => query.Replace('\\', '/').ToLowerInvariant();

    /// <summary>The name without the extension of its last segment ("ui/icon.png" gives "ui/icon").</summary>
    public static string WithoutExtension(string name)
    {
        int slash = name.LastIndexOf('/');
        int dot = name.LastIndexOf('.');
        return dot > slash + 1 ? name[..dot] : name;
    }

    /// <summary>The last segment without its extension ("resdb/scene/doll.vexa" gives "doll"): the name of the asset's object.</summary>
    public static string MainName(string name) => WithoutExtension(name[(name.LastIndexOf('/') + 1)..]);
}
