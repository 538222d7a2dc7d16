using System.Diagnostics;
using Raylib_cs;

// The start-up probe's reference: the least a Raylib-cs program does to show frames. It opens the player's
// window (540 x 960, resizable, same log level), clears and presents at the player's 30 frames a second with
// the player's pacing, and marks frames the way the player's input script does: an empty file written after
// the frame is drawn and before it is shown.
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
    else if (wait > 0.002)
        Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
    while (clock.Elapsed.TotalSeconds < next && wait > 0)
        Thread.SpinWait(50);
}
Raylib.CloseWindow();
return 0;
