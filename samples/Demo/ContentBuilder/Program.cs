using System.Globalization;
using Demo.ContentBuilder;

// Writes the sample's content folder for the release tool:
//   ContentBuilder <content-folder> [--version N]
if (args.Length is not (1 or 3) || (args.Length == 3 && args[1] != "--version"))
{
    Console.Error.WriteLine("usage: ContentBuilder <content-folder> [--version N]");
    return 2;
}

var version = args.Length == 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
DemoContent.Write(args[0], version);
Console.WriteLine($"wrote the sample content, version {version}, to {Path.GetFullPath(args[0])}");
return 0;
