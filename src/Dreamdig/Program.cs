/*
 * Parses the command line, opens the scripted input file when one is named, and hands both to
 * CommandLineRun.Run, whose result becomes the exit code; a bad option or script ends with 2
 * first.
 */
using Dreamdig;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.InputSystem;

GameOptions options;
try
{
    options = GameOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(GameOptions.USAGE);
    return 2;
}

IInputSource? input = null;
if (options.InputFile != null)
{
    try
    {
        input = ScriptedInputSource.FromFile(options.InputFile);
    }
    catch (Exception e) when (e is InputScriptException or IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }
}

return CommandLineRun.Run(options, input);
