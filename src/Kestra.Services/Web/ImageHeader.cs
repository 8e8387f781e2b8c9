using System.Buffers.Binary;

namespace Kestra.Services;

/// <summary>Reads the pixel size of a PNG or JPEG from its header; nothing else is decoded.</summary>
public static class ImageHeader
{
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        // PNG: signature, then the IHDR chunk with width and height.
        if (data.Length >= 24 && data[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]) && data.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[16..]), int.MaxValue);
            height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[20..]), int.MaxValue);
            return width > 0 && height > 0;
        }
        // JPEG: walk the segments to the first start-of-frame.
        if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8)
        {
            int i = 2;
            while (i + 9 < data.Length)
            {
                if (data[i] != 0xFF) return false;
                byte marker = data[i + 1];
                int length = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 2)..]);
                if (length < 2) return false;
                if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                {
                    height = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 5)..]);
                    width = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 7)..]);
                    return width > 0 && height > 0;
                }
                i += 2 + length;
            }
        }
        return false;
    }
}
