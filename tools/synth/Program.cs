using System.Globalization;
using Velmora.Synth;

// velmora synth: renders the game's music and sound effects as 16-bit mono WAV files at 22,050 Hz.
//   render DIR    write DIR/music/*.wav and DIR/sfx/*.wav and print each file's figures
// The same build renders the same bytes every time.

if (args.Length != 2 || args[0] != "render")
{
    Console.Error.WriteLine("usage: synth render DIR");
    return 1;
}
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
const int Rate = Instruments.Rate;
// Every piece of music is brought to the same integrated loudness.
const double TargetLufs = -19.0;

var dir = args[1];
Directory.CreateDirectory(Path.Combine(dir, "music"));
Directory.CreateDirectory(Path.Combine(dir, "sfx"));

Console.WriteLine("file                     seconds    LUFS  peak dBFS  seam jump  largest step");
var rendered = new Dictionary<string, double[]>();
double? matchGain = null;
foreach (var piece in Pieces.All())
{
    var x = piece.Render();
    double gain;
    if (piece.Name == "match-intensity")
    {
        // The second layer plays on top of the theme: it keeps the theme's gain, so the two stay in balance.
        gain = matchGain!.Value;
    }
    else
    {
        double lufs = Loudness.Integrated(x, Rate);
        // The gain is rounded to a hundredth of a decibel, so the last bit of the meter never moves a sample.
        gain = M.Db(Math.Round((TargetLufs - lufs) * 100) / 100);
        if (piece.Name == "match-theme") matchGain = gain;
    }
    for (int i = 0; i < x.Length; i++) x[i] *= gain;
    rendered[piece.Name] = x;
    Write(Path.Combine(dir, "music", piece.Name + ".wav"), piece.Name, x, piece.Loop);
}
// The theme with its second layer on top, as it sounds near the end of a close match (figures only).
var both = rendered["match-theme"].Zip(rendered["match-intensity"], (a, b) => a + b).ToArray();
Report("match-theme + intensity", Wav.Quantise(both), loop: true);

foreach (var (name, samples) in Effects.All())
    Write(Path.Combine(dir, "sfx", name + ".wav"), name, samples, loop: false);
return 0;

static void Write(string path, string name, double[] x, bool loop)
{
    var q = Wav.Quantise(x);
    Wav.Write(path, q, Rate);
    Report(name, q, loop);
}

static void Report(string name, short[] q, bool loop)
{
    var d = q.Select(s => s / 32768.0).ToArray();
    double lufs = Loudness.Integrated(d, Rate);
    int peak = q.Max(s => Math.Abs((int)s));
    int step = 0;
    for (int i = 1; i < q.Length; i++) step = Math.Max(step, Math.Abs(q[i] - q[i - 1]));
    string seam = loop ? (Math.Abs(q[0] - q[^1]) / 32768.0).ToString("0.0000") : "-";
    string l = double.IsFinite(lufs) ? lufs.ToString("0.0") : "-";
    Console.WriteLine($"{name,-24} {q.Length / (double)Rate,7:0.000} {l,7} {20 * Math.Log10(Math.Max(1, peak) / 32768.0),10:0.0} {seam,10} {step / 32768.0,13:0.0000}");
}
