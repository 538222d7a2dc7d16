using System.Diagnostics;
using Raylib_cs;

// The start-up probe's reference: the least a Raylib-cs program does to show frames. It opens the player's
// window (540 x 960, resizable, same log level), clears and presents at the player's 30 frames a second with
// the player's pacing, and marks frames the way the player's input script does: an empty file written after
// the frame is drawn and before it is shown. The wait between frames is the player's: the system's nanosecond
// sleep to the moment, no spinning.
//   quillon-bare MARKS-DIR FRAME=NAME...
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: quillon-bare MARKS-DIR [FRAME=NAME ...]");
    return 2;
}
var marks = new Dictionary<long, string>();
foreach (var a in args.Skip(1))
{
    var eq = a.IndexOf('=');
    marks[long.Parse(a[..eq], System.Globalization.CultureInfo.InvariantCulture)] = a[(eq + 1)..];
}
var dir = args[0];
Directory.CreateDirectory(dir);
var last = marks.Count > 0 ? marks.Keys.Max() : 1;

Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "Quillon");
Raylib.SetExitKey(KeyboardKey.Null);
Raylib.ClearWindowState(ConfigFlags.VSyncHint);
const double period = 1.0 / 30;
var clock = Stopwatch.StartNew();
var next = clock.Elapsed.TotalSeconds;
for (long frame = 1; !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(8, 10, 14, 255));
    if (marks.TryGetValue(frame, out var name))
        File.WriteAllText(Path.Combine(dir, name), "");
    Raylib.EndDrawing();
    if (frame >= last)
        break;
    next += period;
    var wait = next - clock.Elapsed.TotalSeconds;
    if (wait < -period)
        next = clock.Elapsed.TotalSeconds;
    else
        Pacing.Until(clock, next);
}
Raylib.CloseWindow();
return 0;

internal static partial class Pacing
{
    public static void Until(Stopwatch clock, double until)
    {
        for (var left = until - clock.Elapsed.TotalSeconds; left > 0; left = until - clock.Elapsed.TotalSeconds)
        {
            var whole = Math.Floor(left);
            var request = new TimeSpec { Seconds = (long)whole, Nanoseconds = (long)((left - whole) * 1e9) };
            NanoSleep(request, out _);
        }
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int NanoSleep(in TimeSpec request, out TimeSpec remaining);
}
