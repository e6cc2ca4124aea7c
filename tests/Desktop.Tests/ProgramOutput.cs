namespace Pathfire.Desktop.Tests;

/// <summary>Runs the program in this process and keeps what it prints (the tests here do not run side by side).</summary>
static class ProgramOutput
{
    public static (int Code, string Out, string Error) Of(Func<int> program)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        var (beforeOut, beforeError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            return (program(), output.ToString(), error.ToString());
        }
        finally
        {
            Console.SetOut(beforeOut);
            Console.SetError(beforeError);
        }
    }
}
