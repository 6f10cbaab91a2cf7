namespace Engine.Video;

/// <summary>
/// Writes an animated GIF that loops: one palette of up to 255 colours for the whole clip (median cut over the
/// frames' colours), and each frame after the first stores only the pixels that changed (the rest are the
/// transparent index, so the previous frame shows through). Our stages are flat colours, so this keeps a
/// ten-second clip to a few hundred kilobytes.
/// </summary>
public static class GifWriter
{
    const int Transparent = 255;

    /// <summary>Frames are RGBA, top row first, all <paramref name="width"/> × <paramref name="height"/>; delays in seconds.</summary>
    public static void Write(Stream output, int width, int height, IReadOnlyList<VideoFrame> frames)
    {
        if (width <= 0 || height <= 0 || width > ushort.MaxValue || height > ushort.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(width), $"a GIF is 1 to 65535 pixels a side, not {width}x{height}");
        if (frames.Count == 0) throw new ArgumentException("a clip needs at least one frame", nameof(frames));
        foreach (var f in frames)
            if (f.Pixels.Length != width * height * 4)
                throw new ArgumentException($"every frame must hold {width * height * 4} bytes ({width}x{height} RGBA)", nameof(frames));

        var palette = MedianCut.Build(frames, 255);
        var lookup = MedianCut.Lookup(palette);
        var w = new BinaryWriter(output);
        w.Write("GIF89a"u8);
        w.Write((ushort)width);
        w.Write((ushort)height);
        w.Write((byte)0xF7); // global palette of 256 entries
        w.Write((byte)0);
        w.Write((byte)0);
        for (var i = 0; i < 256; i++)
        {
            var c = i < palette.Count ? palette[i] : 0;
            w.Write((byte)(c >> 16));
            w.Write((byte)(c >> 8));
            w.Write((byte)c);
        }
        // loop for ever
        w.Write([0x21, 0xFF, 0x0B]);
        w.Write("NETSCAPE2.0"u8);
        w.Write([0x03, 0x01, 0x00, 0x00, 0x00]);

        var indices = new byte[width * height];
        var previous = new byte[width * height];
        for (var n = 0; n < frames.Count; n++)
        {
            var px = frames[n].Pixels;
            for (var i = 0; i < indices.Length; i++)
            {
                var o = i * 4;
                var index = lookup[(px[o] >> 3) << 10 | (px[o + 1] >> 3) << 5 | px[o + 2] >> 3];
                indices[i] = n > 0 && index == previous[i] ? (byte)Transparent : index;
                previous[i] = index;
            }
            var centis = (ushort)Math.Clamp((int)MathF.Round(frames[n].Duration * 100f), 2, ushort.MaxValue);
            // graphic control: keep the frame in place, index 255 is see-through on later frames
            w.Write((byte)0x21);
            w.Write((byte)0xF9);
            w.Write((byte)4);
            w.Write((byte)(n > 0 ? 0x05 : 0x04));
            w.Write(centis);
            w.Write((byte)Transparent);
            w.Write((byte)0);
            w.Write((byte)0x2C);
            w.Write((ushort)0);
            w.Write((ushort)0);
            w.Write((ushort)width);
            w.Write((ushort)height);
            w.Write((byte)0);
            Lzw.Write(w, indices, 8);
        }
        w.Write((byte)0x3B);
        w.Flush();
    }

    public static void Write(string path, int width, int height, IReadOnlyList<VideoFrame> frames)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // written beside and moved into place, so a failed run never leaves half a clip
        var temp = path + ".part";
        try
        {
            using (var f = File.Create(temp))
                Write(f, width, height, frames);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            File.Delete(temp);
        }
    }

    /// <summary>Colour reduction: boxes of 5-bit-per-channel colours split at the median of their widest channel.</summary>
    static class MedianCut
    {
        public static List<int> Build(IReadOnlyList<VideoFrame> frames, int maxColors)
        {
            var counts = new int[32768];
            // every second pixel of every frame is plenty to find the colours
            foreach (var f in frames)
                for (var o = 0; o < f.Pixels.Length; o += 8)
                    counts[(f.Pixels[o] >> 3) << 10 | (f.Pixels[o + 1] >> 3) << 5 | f.Pixels[o + 2] >> 3]++;
            var colors = new List<int>();
            for (var i = 0; i < counts.Length; i++)
                if (counts[i] > 0) colors.Add(i);
            var boxes = new List<List<int>> { colors };
            while (boxes.Count < maxColors)
            {
                // split the box that is both wide and much used: the stage's flat colours stay exact
                var widest = -1;
                long widestScore = 0;
                for (var b = 0; b < boxes.Count; b++)
                {
                    if (boxes[b].Count < 2) continue;
                    long used = 0;
                    foreach (var c in boxes[b]) used += counts[c];
                    var score = Range(boxes[b]).range * used;
                    if (score > widestScore) (widest, widestScore) = (b, score);
                }
                if (widest < 0) break;
                var box = boxes[widest];
                var shift = Range(box).shift;
                box.Sort((a, c) => ((a >> shift) & 31).CompareTo((c >> shift) & 31));
                // split where half the pixels (not half the colours) lie on each side
                long total = 0, half = 0;
                foreach (var c in box) total += counts[c];
                var cut = 1;
                for (; cut < box.Count - 1; cut++)
                {
                    half += counts[box[cut - 1]];
                    if (half * 2 >= total) break;
                }
                boxes[widest] = box.GetRange(0, cut);
                boxes.Add(box.GetRange(cut, box.Count - cut));
            }
            var palette = new List<int>();
            foreach (var box in boxes)
            {
                long r = 0, g = 0, bl = 0, n = 0;
                foreach (var c in box)
                {
                    var k = counts[c];
                    r += ((c >> 10) & 31) * k;
                    g += ((c >> 5) & 31) * k;
                    bl += (c & 31) * k;
                    n += k;
                }
                if (n == 0) continue;
                int R = Expand(r / n), G = Expand(g / n), B = Expand(bl / n);
                palette.Add(R << 16 | G << 8 | B);
            }
            return palette;
        }

        static int Expand(long five) => (int)(five << 3 | five >> 2);

        static (int range, int shift) Range(List<int> box)
        {
            var best = (range: -1, shift: 10);
            foreach (var shift in new[] { 10, 5, 0 })
            {
                int lo = 31, hi = 0;
                foreach (var c in box)
                {
                    var v = (c >> shift) & 31;
                    if (v < lo) lo = v;
                    if (v > hi) hi = v;
                }
                if (hi - lo > best.range) best = (hi - lo, shift);
            }
            return best;
        }

        /// <summary>For each 5-bit colour, the nearest palette entry.</summary>
        public static byte[] Lookup(List<int> palette)
        {
            var table = new byte[32768];
            for (var c = 0; c < table.Length; c++)
            {
                int r = Expand((c >> 10) & 31), g = Expand((c >> 5) & 31), b = Expand(c & 31);
                var best = 0;
                var bestDistance = int.MaxValue;
                for (var i = 0; i < palette.Count; i++)
                {
                    int dr = r - (palette[i] >> 16 & 255), dg = g - (palette[i] >> 8 & 255), db = b - (palette[i] & 255);
                    var d = dr * dr * 3 + dg * dg * 4 + db * db * 2;
                    if (d < bestDistance) (best, bestDistance) = (i, d);
                }
                table[c] = (byte)best;
            }
            return table;
        }
    }

    /// <summary>GIF's variable-width LZW, packed into sub-blocks of up to 255 bytes.</summary>
    static class Lzw
    {
        public static void Write(BinaryWriter w, byte[] indices, int minCodeSize)
        {
            w.Write((byte)minCodeSize);
            int clear = 1 << minCodeSize, end = clear + 1;
            var dict = new Dictionary<int, int>();
            var codeSize = minCodeSize + 1;
            var next = end + 1;
            var block = new List<byte>(255);
            int bits = 0, bitCount = 0;

            void Emit(int code)
            {
                bits |= code << bitCount;
                bitCount += codeSize;
                while (bitCount >= 8)
                {
                    block.Add((byte)bits);
                    bits >>= 8;
                    bitCount -= 8;
                    if (block.Count == 255) Flush();
                }
            }

            void Flush()
            {
                if (block.Count == 0) return;
                w.Write((byte)block.Count);
                w.Write(block.ToArray());
                block.Clear();
            }

            Emit(clear);
            var prefix = (int)indices[0];
            for (var i = 1; i < indices.Length; i++)
            {
                var k = indices[i];
                var key = prefix << 8 | k;
                if (dict.TryGetValue(key, out var code))
                {
                    prefix = code;
                    continue;
                }
                Emit(prefix);
                if (next < 4096)
                {
                    dict[key] = next++;
                    // the decoder widens its codes one entry later than we add them
                    if (next - 1 == 1 << codeSize && codeSize < 12) codeSize++;
                }
                else
                {
                    Emit(clear);
                    dict.Clear();
                    codeSize = minCodeSize + 1;
                    next = end + 1;
                }
                prefix = k;
            }
            Emit(prefix);
            Emit(end);
            if (bitCount > 0) block.Add((byte)bits);
            Flush();
            w.Write((byte)0);
        }
    }
}
