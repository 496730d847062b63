using System.Globalization;
using Demo.ContentBuilder;

// Writes the sample's content folder for the release tool:
//   ContentBuilder <content-folder> [--version N]
var version = 1;
if (args.Length is not (1 or 3)
    || (args.Length == 3 && (args[1] != "--version" || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out version) || version < 1)))
{
    Console.Error.WriteLine("usage: ContentBuilder <content-folder> [--version N]   (N a whole number from 1)");
    return 2;
}

DemoContent.Write(args[0], version);
Console.WriteLine($"wrote the sample content, version {version}, to {Path.GetFullPath(args[0])}");
return 0;
