using Quobbin.LevelDesigner.Cli;

// The level designer's tool: generate, validate, tune, simulate, report and star calibration of
// the game's levels, all on the game's own rules running headless. See Commands.Usage.
try
{
    var options = Options.Parse(args);
    return Commands.Run(options, Console.Out, Console.Error);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("leveldesigner: " + e.Message);
    Console.Error.WriteLine(Commands.Usage);
    return 2;
}
