using Detective.ArtGen.Assets;

// Paints and synthesizes every picture, sound and video frame of the built-in stories into a content folder.
var content = args.Length > 0 ? args[0] : "content";
if (!Directory.Exists(content))
{
    Console.Error.WriteLine($"usage: detective-artgen CONTENT_FOLDER (\"{content}\" does not exist)");
    return 1;
}

var output = new AssetOutput(content);
SharedAssets.Write(output);
Cast.Write(output);
Places.Write(output);
Maps.Write(output);
Covers.Write(output);
Sounds.Write(output);
Console.WriteLine($"wrote {output.Files} files, {output.Bytes / 1024} KiB, under {Path.GetFullPath(content)}");
return 0;
