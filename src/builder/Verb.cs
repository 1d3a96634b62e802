using System.CommandLine;

namespace Lanes.Builder;

/// <summary>Makes a build step, which reads the content folder and writes an output folder, into a command.</summary>
internal static class Verb
{
    public delegate void Step(string contentFolder, string outputFolder);

    public static Command Create(string name, string description, string defaultOutput, Step step)
    {
        var content = new Option<string>("--content")
        {
            Description = "The content folder.",
            DefaultValueFactory = _ => "content",
        };
        var output = new Option<string>("--out")
        {
            Description = "The folder to write.",
            DefaultValueFactory = _ => defaultOutput,
        };
        var command = new Command(name, description) { content, output };
        command.SetAction(arguments =>
        {
            try
            {
                step(arguments.GetRequiredValue(content), arguments.GetRequiredValue(output));
                return 0;
            }
            catch (Exception error) when (error is ContentException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine(error.Message);
                return 1;
            }
        });
        return command;
    }
}
