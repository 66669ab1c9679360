using System.Globalization;
using System.Numerics;
using CloudLibrary;
using Content;
using Engine;

namespace Dremm.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Dremm.Bench -- soak [minutes] [seed]`: the phone
/// application headless with the shipped content and the simulated cloud (a terms dialog declined
/// before it is accepted, adverts filled), driven for at least ten minutes of game time by random
/// taps (half of them on a button that shows), drags and keys. Reports the exceptions and errors
/// logged (goal 0), the states visited and whether the save still loads afterwards.
/// </summary>
public static class SoakBench
{
    /// <summary>The back keys, the light and room keys, and the developer keys that win (K) or lose (L) a level, so the road goes past the first level.</summary>
    static readonly KeyCode[] Keys = { KeyCode.Escape, KeyCode.Backspace, KeyCode.H, KeyCode.Alpha5, KeyCode.Alpha6, KeyCode.W, KeyCode.S, KeyCode.KeypadPlus, KeyCode.K, KeyCode.L };

    public static void Run(string[] args)
    {
        float minutes = args.Length > 0 && float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? Math.Max(10f, m) : 10f;
        int seed = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 1234;
        var rng = new Random(seed);
        using var driver = new HeadlessDriver();
        var quiet = Log.Sink;
        var faults = new List<string>();
        Log.Sink = (t, msg) =>
        {
            if (t is LogType.Exception or LogType.Error or LogType.Assert) lock (faults) faults.Add(t + ": " + Cut(msg));
        };
        var store = new MemoryPreferenceStore();
        var content = GameContent.Load();
        CloudScenario.Reset();
        var road = new PhoneRoad(() => driver.Frame(), content, store);
        DeveloperMode.Enabled = true;
        CloudScenario.TosPolicy = TosPolicy.DeclineThenAccept;
        CloudScenario.DeclinesBeforeAccept = 1;
        var visited = new HashSet<string>();
        int thrown = 0, frame = 0, totalFrames = (int)(minutes * 60f * 60f);
        var input = road.Input;
        int dragLeft = 0;
        Vector2 dragAt = default, dragStep = default;
        for (; frame < totalFrames; frame++)
        {
            var state = road.Entry.dremmContext.currentGameState;
            visited.Add(road.State.ToString());
            if (state is IngameGameState ig && ig.currentGameState != null) visited.Add(NestedName(ig));
            if (dragLeft > 0)
            {
                dragAt += dragStep;
                input.MovePointer(dragAt);
                if (--dragLeft == 0) input.ReleasePointer();
            }
            else
            {
                input.ReleasePointer();
                double p = rng.NextDouble();
                if (p < 0.03) Tap(road, rng, input);
                else if (p < 0.04)
                {
                    dragAt = new Vector2((float)rng.NextDouble() * Screen.Width, (float)rng.NextDouble() * Screen.Height);
                    dragStep = new Vector2((float)(rng.NextDouble() - 0.5) * 20f, -(float)rng.NextDouble() * 25f);
                    dragLeft = rng.Next(5, 40);
                    input.MovePointer(dragAt);
                    input.PressPointer();
                }
                else if (p < 0.045) input.Tap(Keys[rng.Next(Keys.Length)]);
            }
            try { driver.Frame(); }
            catch (Exception e)
            {
                thrown++;
                faults.Add("thrown: " + Cut(e.GetType().Name + " " + e.Message));
            }
        }
        Log.Sink = quiet;
        bool loads = DremmLoadSave.TryLoad(out var saved) && saved != null;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "soak: {0:F1} minutes of game time ({1} frames, seed {2})", frame / 3600f, frame, seed));
        Console.WriteLine("soak: states visited: " + string.Join(", ", visited.OrderBy(v => v)));
        Console.WriteLine($"soak: exceptions thrown {thrown}, errors and exceptions logged {faults.Count - thrown}");
        foreach (var f in faults.Distinct().Take(20)) Console.WriteLine("  " + f);
        Console.WriteLine($"soak: terms dialogs {road.Presenter.DialogsShown}, adverts {road.Presenter.AdvertsShown}; the save loads afterwards: {(loads ? "yes" : "NO")}"
            + (loads ? $" (level points {saved!.levelPoints}, levels played {saved.tavolin.levelGuid.Count})" : ""));
    }

    static string NestedName(IngameGameState ig)
    {
        foreach (var (name, s) in ig.gameStates)
            if (ReferenceEquals(s, ig.currentGameState)) return name.ToString();
        return "Ingame_?";
    }

    /// <summary>Half the taps on a 3D or screen button that shows, the rest anywhere.</summary>
    static void Tap(PhoneRoad road, Random rng, ScriptedInputSource input)
    {
        Vector2 at = new((float)rng.NextDouble() * Screen.Width, (float)rng.NextDouble() * Screen.Height);
        if (rng.NextDouble() < 0.5)
        {
            var cam = QMCommon.AR.ARContentCamera.Instance?.scaledCamera;
            var buttons = EngineObject.FindObjectsOfType<TavolinButton>().Where(b => b.SceneObject.ActiveInHierarchy).ToList();
            var screen = EngineObject.FindObjectsOfType<Button>().Where(b => b.IsActiveAndEnabled && b.Interactable).ToList();
            int n = buttons.Count + screen.Count;
            if (n > 0)
            {
                int k = rng.Next(n);
                if (k < buttons.Count && cam != null)
                {
                    var p = cam.WorldToScreenPoint(buttons[k].Transform.Position);
                    if (p.Z > 0f) at = new Vector2(p.X, p.Y);
                }
                else if (k >= buttons.Count)
                {
                    var c = new Vector3[4];
                    ((RectTransform)screen[k - buttons.Count].Transform).GetWorldCorners(c);
                    at = new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
                }
            }
        }
        input.MovePointer(at);
        input.PressPointer();
    }

    static string Cut(string s)
    {
        int nl = s.IndexOf('\n');
        if (nl >= 0) s = s[..nl];
        return s.Length > 160 ? s[..160] : s;
    }
}
