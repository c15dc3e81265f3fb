// Builds the content bundles and their manifest from a folder of content (see docs/asset-bundles.md).
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: dotnet run --project tools/BundleBuilder -- <content folder> <output folder> <manifest name>");
    // Exit code 2 means wrong usage and 1 a failed build, so a calling script can tell them apart.
    return 2;
}
try
{
    var manifest = Engine.AssetBundleBuilder.Build(args[0], args[1], args[2]);
    // A bundle "a" that needs "b" and "c" prints as its name and hash followed by " <- b, c".
    foreach (var entry in manifest.entries)
        Console.WriteLine($"{entry.name} {entry.hash}{(entry.dependencies.Count > 0 ? " <- " + string.Join(", ", entry.dependencies) : "")}");
    Console.WriteLine($"{manifest.entries.Count} bundles, manifest {args[2]}");
    return 0;
}
catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
