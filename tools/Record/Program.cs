/*
 * Turns the command line into one recorded clip: the options are parsed and checked, the assets
 * and the stage file are located, and only then does Recorder play the stage. GifWriter gets all
 * the frames, and PngWriter optionally gets the last one, whole or cropped. The exit code is 0 for
 * a cleared stage, 1 for a clip that ended uncleared or a failure caught while recording, and 2
 * for bad arguments, missing assets or an unknown stage.
 */
using System.Globalization;
using Engine;
using Engine.Video;
using Record;

// record N --out clip.gif [--still picture.png [--crop X,Y,W,H]] [--width W] [--seconds S] [--stride K] [--seed N]
const string Usage = "usage: record STAGE --out CLIP.gif [--still PICTURE.png [--crop X,Y,W,H]] [--width PIXELS] [--seconds MAX] [--stride FRAMES] [--seed N] [--assets DIR]\n" +
    "  --crop takes the part of the last frame to keep as the still, as fractions of the frame from its top left (0.1,0.4,0.8,0.3)";
int? stage = null;
string? output = null, still = null, assets = null;
float[]? crop = null;
int width = 240, stride = 4, seed = 1;
float seconds = 20f;
try
{
    for (var i = 0; i < args.Length; i++)
    {
        // Moves i onto the value, so the loop's own i++ then steps past it; when nothing follows,
        // i stays put and the message names the option.
        string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
        int Whole()
        {
            var v = Value();
            // NumberStyles.None refuses signs, spaces and separators, so "+4" fails as "0" does.
            return int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new FormatException($"\"{v}\" is not a whole number above 0");
        }
        switch (args[i])
        {
            case "--out": output = Value(); break;
            case "--still": still = Value(); break;
            case "--width": width = Whole(); break;
            case "--stride": stride = Whole(); break;
            case "--seed": seed = Whole(); break;
            case "--assets": assets = Value(); break;
            case "--crop":
                var c = Value();
                // A part that does not parse becomes NaN, so the check below rejects it with the
                // same message as a value out of range.
                crop = c.Split(',').Select(p => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : float.NaN).ToArray();
                // The sums may exceed 1 by 0.0001, so that float rounding does not refuse a crop
                // that reaches exactly to the edge.
                if (crop.Length != 4 || crop.Any(v => float.IsNaN(v) || v < 0 || v > 1) || crop[2] <= 0 || crop[3] <= 0 || crop[0] + crop[2] > 1.0001f || crop[1] + crop[3] > 1.0001f)
                    throw new FormatException($"--crop takes four fractions X,Y,W,H inside the frame, not \"{c}\"");
                break;
            case "--seconds":
                var s = Value();
                seconds = float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0 ? f : throw new FormatException($"\"{s}\" is not a number of seconds");
                break;
            case "--help" or "-h":
                Console.WriteLine(Usage);
                return 0;
            default:
                // Only the first bare number is the stage; a second one is reported as unexpected.
                if (stage is null && int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) stage = n;
                else throw new FormatException($"unexpected \"{args[i]}\"");
                break;
        }
    }
    if (stage is null || output is null) throw new FormatException("a stage number and --out are needed");
    if (width > 1024) throw new FormatException("--width is at most 1024");
}
catch (FormatException e)
{
    Console.Error.WriteLine($"record: {e.Message}\n{Usage}");
    return 2;
}

string root;
try
{
    root = AssetLocator.Find(assets, "TARSK_ASSETS");
}
catch (AssetsNotFoundException e)
{
    Console.Error.WriteLine($"record: {e.Message}");
    return 2;
}
if (!File.Exists(Path.Combine(root, "Resources", "Stages", $"Stage{stage}.json")))
{
    Console.Error.WriteLine($"record: there is no stage {stage} in {Path.Combine(root, "Resources", "Stages")}");
    return 2;
}

Engine.Content.ContentTypes.Register(typeof(App.Core.GameManager).Assembly);
// Keeps the 750 by 1334 shape: width 240 gives 426.88, rounded to 427.
var height = (int)MathF.Round(width * 1334f / 750f);
try
{
    var clip = new Recorder { Width = width, Height = height, Stride = stride, MaxSeconds = seconds }.Run(root, stage.Value, seed);
    GifWriter.Write(output, width, height, clip.Frames);
    if (still is not null)
    {
        // Fractions become pixels by dropping the remainder, with at least one pixel each way:
        // 0.1,0.4,0.8,0.3 of 240x427 gives left 24, top 170, width 192, height 128.
        var (sx, sy, sw, sh) = crop is null ? (0, 0, width, height)
            : ((int)(crop[0] * width), (int)(crop[1] * height), Math.Max(1, (int)(crop[2] * width)), Math.Max(1, (int)(crop[3] * height)));
        sw = Math.Min(sw, width - sx);
        sh = Math.Min(sh, height - sy);
        var last = clip.Frames[^1].Pixels;
        var part = new byte[sw * sh * 4];
        // Copies row by row, since the cropped rows lie apart in the full frame; each pixel takes
        // 4 bytes.
        for (var y = 0; y < sh; y++) Array.Copy(last, ((sy + y) * width + sx) * 4, part, y * sw * 4, sw * 4);
        PngWriter.Write(still, sw, sh, part);
    }
    var length = clip.Frames.Sum(f => f.Duration);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"record: stage {stage} {(clip.Cleared ? "cleared" : "NOT cleared")} after {clip.PlayedSeconds:0.0} s; {clip.Frames.Count} frames, {length:0.0} s, {width}x{height}, {new FileInfo(output).Length / 1024} KB -> {output}"));
    return clip.Cleared ? 0 : 1;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or FileNotFoundException)
{
    Console.Error.WriteLine($"record: {e.Message}");
    return 1;
}
