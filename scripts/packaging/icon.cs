#:project ../../src/Game/Gemfall.Game.csproj
#:project ../../src/Engine.Raylib/Gemfall.Engine.Raylib.csproj
#:property AllowUnsafeBlocks=true
// Paints the program's icon (the window's own) into a PNG for the desktop entry.
// Usage: dotnet run scripts/packaging/icon.cs OUT.png
using Raylib_cs;

var picture = com.tovikar.GameIcon.Paint();
unsafe
{
    fixed (byte* data = picture.pixels)
    {
        var image = new Image { Data = data, Width = picture.width, Height = picture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (!Raylib.ExportImage(image, args[0])) { Console.Error.WriteLine("could not write " + args[0]); return 1; }
    }
}
Console.WriteLine($"{args[0]}: {picture.width}x{picture.height}");
return 0;
