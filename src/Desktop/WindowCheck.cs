using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Hosting;
using Pathfire.Game;
using static Raylib_cs.Raylib;

namespace Pathfire.Desktop;

/// <summary>
/// The --check-window command: plays a level in the real window for a few frames with flat magenta marks laid on
/// ground points of its route, writes the last frame as an image, and checks that image: it must not be blank, and
/// the centre of each mark's pixels must lie within <see cref="MaxError"/> pixels of where the camera's
/// <see cref="Camera.WorldToScreenPoint"/> puts the mark. One line per mark; exit 0 when all is well, 1 otherwise.
/// </summary>
sealed class WindowCheck
{
    const float MaxError = 2f;
    const float MarkSize = 0.7f;
    const float MarkLift = 0.05f;
    const int SearchRadius = 30;
    const int DefaultFrames = 30;

    /// <summary>An image is blank when one colour covers this much of it.</summary>
    const double BlankShare = 0.98;

    static readonly Material MarkMaterial = new(MaterialShader.Unlit, new Rgba(1f, 0f, 1f));

    readonly GameHost host;
    readonly List<Vector3> marks = [];
    Engine.Scenes.Scene? scene;
    bool laid;
    string? problem;

    WindowCheck(GameHost host) => this.host = host;

    public static int Run(GameHost host, LaunchOptions options, string contentFolder, Action boot)
    {
        string image = options.Screenshot ?? Path.Combine(Path.GetTempPath(), $"pathfire-check-{Environment.ProcessId}.png");
        var check = new WindowCheck(host);
        int result = WindowSession.Run(host, options with { Frames = options.Frames ?? DefaultFrames, Screenshot = image }, contentFolder, boot, check.BeforeFrame);
        if (result != 0) return result;
        bool ok = check.Verify(image);
        if (options.Screenshot == null) File.Delete(image);
        return ok ? 0 : 1;
    }

    /// <summary>Lays the marks once the level has run a frame (its camera is placed by then).</summary>
    void BeforeFrame()
    {
        if (laid) return;
        if (host.Scenes.Active != scene)
        {
            scene = host.Scenes.Active;
            return;
        }
        laid = true;
        if (host.FindComponent<PathCam>() is not { } pathCam || host.MainCamera is not { } camera)
        {
            problem = $"{host.Scenes.Active.Name} is not a level with a route to draw";
            return;
        }
        var route = RoutePlanner.FindRoute(host.Scenes.Active, camera, pathCam.MaskForPath, 1f);
        if (route == null)
        {
            problem = $"no route was found in {host.Scenes.Active.Name} to lay marks on";
            return;
        }
        foreach (float along in (ReadOnlySpan<float>)[0.25f, 0.5f, 0.75f])
        {
            var point = route[(int)(along * (route.Count - 1))] + new Vector3(0f, MarkLift, 0f);
            var mark = host.CreateObject($"Check Mark {marks.Count + 1}");
            mark.Placement.Position = point;
            var renderer = mark.AddComponent<MeshRenderer>();
            renderer.Shape = PrimitiveMesh.Plane;
            renderer.Size = new Vector3(MarkSize, 1f, MarkSize);
            renderer.Material = MarkMaterial;
            marks.Add(point);
        }
    }

    bool Verify(string path)
    {
        if (problem != null)
        {
            Console.WriteLine($"check-window: {problem}");
            return false;
        }
        var image = LoadImage(path);
        try
        {
            bool ok = NotBlank(image, path);
            var camera = host.MainCamera!;
            var picture = Letterbox.Fit(image.Width, image.Height);
            foreach (var mark in marks)
            {
                var expected = camera.WorldToScreenPoint(mark) + new Vector3(picture.X, picture.Y, 0f);
                var (found, centre) = MagentaCentre(image, new Vector2(expected.X, expected.Y));
                float error = found > 0 ? Vector2.Distance(centre, new Vector2(expected.X, expected.Y)) : float.PositiveInfinity;
                ok &= error <= MaxError;
                Console.WriteLine($"check-window: mark at ({mark.X:0.00}, {mark.Y:0.00}, {mark.Z:0.00}) projects to ({expected.X:0.0}, {expected.Y:0.0}); {found} mark pixels centred {error:0.00} px away (at most {MaxError})");
            }
            return ok;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    static bool NotBlank(Raylib_cs.Image image, string path)
    {
        var first = GetImageColor(image, 0, 0);
        long same = 0, total = (long)image.Width * image.Height;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = GetImageColor(image, x, y);
                if (c.R == first.R && c.G == first.G && c.B == first.B) same++;
            }
        double share = same / (double)total;
        Console.WriteLine($"check-window: {path} is {image.Width}x{image.Height}; {share:P1} of it has the colour of its corner{(share >= BlankShare ? ": blank" : "")}");
        return share < BlankShare;
    }

    /// <summary>How many magenta pixels lie near <paramref name="around"/>, and the centre of those pixels (pixel centres at +0.5).</summary>
    static (int Count, Vector2 Centre) MagentaCentre(Raylib_cs.Image image, Vector2 around)
    {
        var sum = Vector2.Zero;
        int count = 0;
        for (int y = (int)around.Y - SearchRadius; y <= (int)around.Y + SearchRadius; y++)
            for (int x = (int)around.X - SearchRadius; x <= (int)around.X + SearchRadius; x++)
            {
                if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) continue;
                var c = GetImageColor(image, x, y);
                if (c.R > 200 && c.G < 80 && c.B > 200)
                {
                    sum += new Vector2(x + 0.5f, y + 0.5f);
                    count++;
                }
            }
        return (count, count > 0 ? sum / count : Vector2.Zero);
    }
}
