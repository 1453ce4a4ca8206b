using System.Security.Cryptography;
using System.Text;

namespace Gemfall.Server.Social;

/// <summary>A symmetric 5 × 5 pattern in a colour of its own for each user id, so that avatars tell players apart.</summary>
public static class AvatarPicture
{
    public static byte[] Png(string userId, int size)
    {
        size = Math.Clamp(size, 16, 512);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(userId));
        var (r, g, b) = (hash[0], hash[1], hash[2]);
        // Keep the colour dark enough to read against the pale background.
        (r, g, b) = ((byte)(r / 2 + 32), (byte)(g / 2 + 32), (byte)(b / 2 + 32));
        var cells = new bool[5, 5];
        for (var y = 0; y < 5; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                var on = (hash[3 + y * 3 + x] & 1) == 1;
                cells[y, x] = on;
                cells[y, 4 - x] = on;
            }
        }
        var pixels = new byte[size * size * 3];
        var margin = size / 10;
        var cell = Math.Max(1, (size - 2 * margin) / 5);
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                var cx = (px - margin) / cell;
                var cy = (py - margin) / cell;
                var inside = px >= margin && py >= margin && cx < 5 && cy < 5 && cells[cy, cx];
                var i = (py * size + px) * 3;
                pixels[i] = inside ? r : (byte)240;
                pixels[i + 1] = inside ? g : (byte)240;
                pixels[i + 2] = inside ? b : (byte)240;
            }
        }
        return PngEncoder.Encode(size, size, pixels);
    }
}
