using Coachline.Desktop.App;

namespace Coachline.Desktop;

static class Program
{
    static int Main(string[] args)
    {
        // A fault outside the game's own guards ends the run with one line, never a crash dialog or a stack dump.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            var ex = e.ExceptionObject as Exception;
            Console.Error.WriteLine($"Coachline stopped: {ex?.GetType().Name}: {ex?.Message}");
            Environment.Exit(1);
        };

        if (args is [DisplayProbe.Argument]) return DisplayProbe.RunChild();
        // The renderer on its own, on demo scenes: a tool for working on the look and the frame time.
        if (args is ["--preview", .. var previewArgs]) return Render.RenderPreview.Run(previewArgs);

        Options options;
        try
        {
            options = Options.Parse(args);
            if (!options.Help && options.CheckImage == null) GameWindow.CheckOptions(options);
        }
        catch (OptionsException e)
        {
            Console.Error.WriteLine($"Coachline: {e.Message}");
            return 2;
        }
        if (options.Help) { Console.WriteLine(Options.Usage); return 0; }
        if (options.CheckImage != null) return ScreenshotCheck.Run(options.CheckImage, Console.Out);

        try
        {
            return GameWindow.Run(options, Console.Out, Console.Error);
        }
        catch (OptionsException e)
        {
            Console.Error.WriteLine($"Coachline: {e.Message}");
            return 2;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Coachline stopped: {e.GetType().Name}: {e.Message}");
            return 1;
        }
    }
}
