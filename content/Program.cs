using Ky.Content;
using Platform.Runtime;

// ky-content --out DIR: builds the package folder; exits 1 (writing nothing) when a document or asset is faulty.
// The material library is encrypted with KY_MATERIAL_KEY, or the key the package's settings.json records, or a
// new random key; the key used is recorded in DIR/settings.json.
string? folder = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length)
    {
        folder = args[++i];
    }
    else
    {
        Console.Error.WriteLine($"ky-content: unknown argument '{args[i]}'\nusage: ky-content --out DIR");
        return 64;
    }
}

if (folder is null)
{
    Console.Error.WriteLine("usage: ky-content --out DIR");
    return 64;
}

// The engine starts as it does in the module, so every asset kind's decoder is there to check the package.
PlatformRuntime.Initialize();
// The material key comes from the settings (never from source); without one the package gets a random key.
IReadOnlyList<string> faults = ContentBuild.Run(folder, ContentBuild.MaterialKeyFor(folder));
foreach (string fault in faults)
{
    Console.Error.WriteLine($"ky-content: {fault}");
}

if (faults.Count > 0)
{
    Console.Error.WriteLine($"ky-content: {faults.Count} faults; the package was not written");
    return 1;
}

Console.WriteLine($"ky-content: package written to {folder}");
return 0;
