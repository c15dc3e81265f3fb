// Rewrites content files (templates, scenes, settings assets) in their canonical form, converting
// files of the first layout (no format attribute) on the way. See docs/content-formats.md.
using System.Xml;
using ContentFormat;
using Engine;

var check = args.Contains("--check");
var print = args.Contains("--print");
var paths = args.Where(a => a is not ("--check" or "--print")).ToList();
// Any other argument starting with "--" is rejected as an unknown option, and --print needs
// exactly one existing file, so a folder is refused there.
if (paths.Count == 0 || paths.Any(p => p.StartsWith("--", StringComparison.Ordinal)) || (print && (check || paths.Count != 1 || !File.Exists(paths[0]))))
{
    Console.Error.WriteLine("usage: dotnet run --project tools/ContentFormat -- [--check] <file or folder>...");
    Console.Error.WriteLine("       dotnet run --project tools/ContentFormat -- --print <file>");
    Console.Error.WriteLine("  Rewrites every template, scene and settings file found in canonical form (old-layout files are converted).");
    Console.Error.WriteLine("  --check  changes nothing; lists the files that are not canonical and exits with 1 if there are any.");
    Console.Error.WriteLine("  --print  changes nothing; writes the canonical text of one file to the output (for snippets, e.g. in tests).");
    return 2;
}

// Files name the game's and the desktop's component and settings types.
Desktop.Program.RegisterContentTypes();

// Collected in full before the loop below, so one bad path ends the run with 2 before any file is
// rewritten.
var files = new List<string>();
foreach (var p in paths)
{
    // Sorted so that output order does not depend on the file system. The *.xml filter applies to
    // folders only; a file named directly is taken whatever its extension.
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
        // A null result means there is nothing to rewrite: --print then echoes the text unchanged,
        // and other modes skip the file without counting it as seen.
        var canonical = ContentFiles.Rewrite(text, file, out var old);
        if (print)
        {
            Console.Write(canonical ?? text);
            return 0;
        }
        if (canonical == null) continue;
        seen++;
        // ReadAllText drops a byte order mark, so a file differing only by that mark counts as
        // canonical and is not written.
        if (canonical == text) continue;
        changed++;
        if (check) { Console.WriteLine($"not canonical: {file}"); continue; }
        File.WriteAllText(file, canonical);
        if (old) converted++;
        Console.WriteLine($"{(old ? "converted" : "rewrote")} {file}");
    }
    catch (Exception e) when (e is ContentException or XmlException or IOException or InvalidOperationException or ArgumentException)
    {
        Console.Error.WriteLine(e is ContentException ? e.Message : $"{file}: {e.Message}");
        // One failing file does not stop the rest, but it makes the exit code 1.
        failed++;
    }
}
Console.WriteLine(check
    ? $"{seen} content files, {changed} not canonical, {failed} failed"
    : $"{seen} content files, {changed} rewritten ({converted} from the old layout), {failed} failed");
// With 2 of 10 files not canonical and no failures, --check exits with 1, while a rewriting run
// exits with 0.
return failed > 0 ? 1 : check && changed > 0 ? 1 : 0;
