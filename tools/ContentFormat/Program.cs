// Rewrites content files (templates, scenes, settings assets) in their canonical form, converting
// files of the first layout (no format attribute) on the way. See docs/content-formats.md.
using System.Xml;
using System.Xml.Linq;
using ContentFormat;
using Engine;

var check = args.Contains("--check");
var paths = args.Where(a => a != "--check").ToList();
if (paths.Count == 0 || paths.Any(p => p.StartsWith("--", StringComparison.Ordinal)))
{
    Console.Error.WriteLine("usage: dotnet run --project tools/ContentFormat -- [--check] <file or folder>...");
    Console.Error.WriteLine("  Rewrites every template, scene and settings file found in canonical form (old-layout files are converted).");
    Console.Error.WriteLine("  --check  changes nothing; lists the files that are not canonical and exits with 1 if there are any.");
    return 2;
}

// Files name the game's and the desktop's component and settings types.
Desktop.Program.RegisterContentTypes();

var files = new List<string>();
foreach (var p in paths)
{
    if (Directory.Exists(p)) files.AddRange(Directory.EnumerateFiles(p, "*.xml", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
    else if (File.Exists(p)) files.Add(p);
    else { Console.Error.WriteLine($"{p}: no such file or folder"); return 2; }
}

int changed = 0, converted = 0, failed = 0, seen = 0;
foreach (var file in files)
{
    try
    {
        var text = File.ReadAllText(file);
        var doc = XDocument.Parse(text, LoadOptions.SetLineInfo);
        if (doc.Root?.Name.LocalName is not ("Template" or "Scene" or "Settings")) continue;
        seen++;
        var old = doc.Root.Attribute("format") == null;
        if (old) LegacyUpgrade.Run(doc, file);
        var canonical = ContentWriter.Canonical(old ? doc.ToString(SaveOptions.DisableFormatting) : text, file);
        // Comments before the root survive the upgrade; XDocument.ToString drops only the declaration.
        if (canonical == text) continue;
        if (check) { Console.WriteLine($"not canonical: {file}"); changed++; continue; }
        File.WriteAllText(file, canonical);
        changed++;
        if (old) converted++;
        Console.WriteLine($"{(old ? "converted" : "rewrote")} {file}");
    }
    catch (Exception e) when (e is ContentException or XmlException or IOException or InvalidOperationException or ArgumentException)
    {
        Console.Error.WriteLine(e is ContentException ? e.Message : $"{file}: {e.Message}");
        failed++;
    }
}
Console.WriteLine(check
    ? $"{seen} content files, {changed} not canonical, {failed} failed"
    : $"{seen} content files, {changed} rewritten ({converted} from the old layout), {failed} failed");
return failed > 0 ? 1 : check && changed > 0 ? 1 : 0;
