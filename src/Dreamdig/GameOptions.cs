/*
 * Turns the argument list into a settings object that other classes can read but not change. Parse
 * walks the arguments once from left to right, storing each option, and afterwards refuses
 * combinations that can only be judged when everything has been read. Every refusal is an
 * ArgumentException whose message names the option concerned. Paths are stored as given, without
 * looking at the disk; CommandLineRun deals with them later. An option given twice keeps its last
 * value, and one left out stays null, false or at its default size.
 */
using System.Globalization;

namespace Dreamdig;

/// <summary>The command line: where saves live, headless or windowed, scripted input, screenshots.</summary>
public sealed class GameOptions
{
    /// <summary>
    /// A verbatim string, so line breaks and leading spaces print exactly as they stand here.
    /// Nothing ties the text to the switch in Parse: changing an option means editing both.
    /// </summary>
    public const string USAGE =
@"usage: dotnet run --project src/Dreamdig -- [options]
  --data-dir DIR        where saves and logs live
  --headless            no window; fixed 1/60 s frames
  --frames N            quit after N frames (saving as on quit)
  --input FILE          scripted input
  --screenshot FILE     write a PNG of the last frame (window mode)
  --width W --height H  window size (default 540 x 960)
  --msaa on|off         smooth edges with 4x multisampling (default off: it halves the frame rate
                        under a software renderer)
  --stage L-S           start on level L, stage S (from 1), past the start screen
  --solution            play the stage's shipped solution (with --stage)
  --record FILE         write this run's input in the --input format (a .solution file: as a solution)
  --list-components     print every authorable component with its fields, types and defaults
  --capture DIR         write every frame as DIR/frame_00001.png, ... (window; fixed frames); with ffmpeg on
                        the PATH also DIR/capture.mp4
  --cpi                 open the capture scene (a short playable dig for trailers) instead of the game
  --show-fps            show the frame rate in the window's bottom-left corner
  --unit-tests          run the in-game tests headless, write HXTools/tmp/HalvixUnitTestResults_*.json
                        under the working directory; exit code 1 if one fails";

    /// <summary>
    /// Null leaves the choice to the caller, which falls back to Application.DefaultDataDirectory.
    /// </summary>
    public string? DataDirectory { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means no limit. Zero cannot occur, because Parse accepts only numbers above 0.
    /// </summary>
    public int? Frames { get; private set; }
    public string? InputFile { get; private set; }
    public string? ScreenshotFile { get; private set; }
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public bool Multisample { get; private set; }
    /// <summary>
    /// The raw text after --stage; Parse does not check its L-S form.
    /// </summary>
    public string? Stage { get; private set; }
    public bool Solution { get; private set; }
    public string? RecordFile { get; private set; }
    public bool ListComponents { get; private set; }
    public string? ContentDirectory { get; private set; }
    public bool UnitTests { get; private set; }
    public string? CaptureDirectory { get; private set; }
    public bool Cpi { get; private set; }
    public bool ShowFps { get; private set; }

    /// <summary>Scripted or recorded runs step fixed 1/60 s frames in the window too, so they replay exactly.</summary>
    public bool FixedFrames => InputFile != null || Solution || RecordFile != null || CaptureDirectory != null;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with the reason when they are wrong.</summary>
    /// <summary>The largest window side a GPU is asked for; beyond it textures and framebuffers fail.</summary>
    public const int MAX_WINDOW_SIDE = 16384;

    /// <summary>
    /// Names must match exactly, including case, and a value is a separate argument: "--width 800"
    /// works, while "--width=800" is an unknown option. An empty list gives all the defaults.
    /// </summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Shares i with the loop, so taking a value also steps past it. With "--frames 60", i
            // goes from 0 to 1 here and the loop then moves on to 2. The next argument is taken
            // whatever it looks like, even if it starts with dashes.
            string Value()
            {
                if (i + 1 >= args.Count)
                {
                    throw new ArgumentException($"{a} needs a value");
                }
                return args[++i];
            }
            // Signs and surrounding spaces are allowed by NumberStyles.Integer. "1.5", "1,000" and
            // values beyond the int range fail to parse; "0" and "-3" parse but fail the n <= 0
            // test. Both cases give the same message.
            int Positive()
            {
                string v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n <= 0)
                {
                    throw new ArgumentException($"{a} needs a whole number above 0, not '{v}'");
                }
                return n;
            }
            // Accepts 1 to MAX_WINDOW_SIDE inclusive: 16384 passes and 16385 is refused. Width and
            // height are checked separately, each under its own option name.
            int WindowSide()
            {
                int n = Positive();
                if (n > MAX_WINDOW_SIDE)
                {
                    throw new ArgumentException($"{a} {n} is larger than any window can be (at most {MAX_WINDOW_SIDE})");
                }
                return n;
            }
            switch (a)
            {
                case "--data-dir":
                    o.DataDirectory = Value();
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames":
                    o.Frames = Positive();
                    break;
                case "--input":
                    o.InputFile = Value();
                    break;
                case "--screenshot":
                    o.ScreenshotFile = Value();
                    break;
                case "--width":
                    o.Width = WindowSide();
                    break;
                case "--height":
                    o.Height = WindowSide();
                    break;
                case "--msaa":
                    // Only lower-case "on" and "off" match; the last arm catches any other text
                    // and quotes it in the message.
                    o.Multisample = Value() switch
                    {
                        "on" => true,
                        "off" => false,
                        string v => throw new ArgumentException($"--msaa is on or off, not '{v}'"),
                    };
                    break;
                case "--stage":
                    o.Stage = Value();
                    break;
                case "--solution":
                    o.Solution = true;
                    break;
                case "--record":
                    o.RecordFile = Value();
                    break;
                case "--content":
                    o.ContentDirectory = Value();
                    break;
                case "--list-components":
                    o.ListComponents = true;
                    break;
                case "--unit-tests":
                    o.UnitTests = true;
                    break;
                case "--capture":
                    o.CaptureDirectory = Value();
                    break;
                case "--cpi":
                    o.Cpi = true;
                    break;
                case "--show-fps":
                    o.ShowFps = true;
                    break;
                default:
                    throw new ArgumentException($"unknown option '{a}'");
            }
        }
        // The combination checks wait until the loop is done, so the order of options does not
        // matter: --headless may come before or after --capture.
        if (o.CaptureDirectory != null && o.Headless)
        {
            throw new ArgumentException("--capture records what the window draws: leave out --headless");
        }
        // Tested before the --stage requirement below, so "--cpi --solution" is told about the
        // capture scene rather than asked to name a stage.
        if (o.Cpi && (o.Stage != null || o.Solution))
        {
            throw new ArgumentException("--cpi opens the capture scene, not a stage: leave out --stage and --solution");
        }
        if (o.Solution && o.Stage == null)
        {
            throw new ArgumentException("--solution plays a stage's solution: name the stage with --stage");
        }
        // Only these two sources of input exclude each other; --record may accompany either.
        if (o.Solution && o.InputFile != null)
        {
            throw new ArgumentException("--solution and --input both drive the pointer: give one of them");
        }
        return o;
    }
}
