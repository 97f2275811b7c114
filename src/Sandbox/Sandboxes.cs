/*
 * Holds the table of test grounds and looks them up by name. An entry's Open delegate usually
 * registers a scene with the runtime and then loads it by name, in that order because the name has
 * to be known first; traffic and tips leave their opening to their own classes. The backend, ui
 * and ads entries share one scene through OpenBackend and add their own layer on top.
 */
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Sandbox;

/// <summary>Every test ground the window can open with <c>--sandbox NAME</c>; the first is the default.</summary>
public static class Sandboxes
{
    /// <summary>
    /// The order matters: Default takes the first entry, and Names lists them as they stand here.
    /// Props and Image reach only the entries that use OpenBackend, plus boxes for Props; Road
    /// reaches only world.
    /// </summary>
    public static readonly IReadOnlyList<SandboxEntry> All =
    [
        new("backend", "every drawable", 400, static (host, runtime, s) =>
        {
            OpenBackend(runtime, s);
            // The overlay uses the fonts without a null check, so the host must have loaded them
            // by now.
            host.Overlays.Add(new SandboxOverlay(host.Fonts!));
        }),
        new("drive", "the vehicle test ground", 400, static (_, runtime, _) =>
        {
            DrivingSandbox.Register(runtime);
            runtime.Scenes.LoadScene(DrivingSandbox.SceneName);
        }),
        new("ui", "the widget gallery", 400, static (host, runtime, s) =>
        {
            // The gallery shows the backend scene's map itself, in place of the backend's text panel.
            OpenBackend(runtime, s);
            // MapTexture is read at this moment and is assigned in SandboxScene.Build, so the
            // backend has to be opened first.
            WidgetGallery.Build(SandboxScene.MapTexture);
        }),
        new("boxes", "the batching measurement", 2000, static (_, runtime, s) =>
        {
            SandboxScene.RegisterBoxes(runtime, s.Props);
            runtime.Scenes.LoadScene(SandboxScene.BoxesSceneName);
        }),
        new("axes", "the orientation check", 400, static (_, runtime, _) =>
        {
            SandboxScene.RegisterAxes(runtime);
            runtime.Scenes.LoadScene(SandboxScene.AxesSceneName);
        }),
        new("ads", "the advertising cards and prompts", 400, static (_, runtime, s) =>
        {
            OpenBackend(runtime, s);
            AdSandbox.Build(runtime);
        }),
        new("traffic", "free driving with traffic", 400, static (_, runtime, _) => TrafficSandbox.Open(runtime)),
        new("world", "real roads, their cities and every piece kind", 400, static (_, runtime, s) =>
        {
            // Road may be null here and is passed on as it is.
            WorldPreview.Register(runtime, s.Road);
            runtime.Scenes.LoadScene(WorldPreview.SceneName);
        }),
        new("haul", "the offer list, the results and every trailer", 400, static (_, runtime, _) =>
        {
            HaulSandbox.Register(runtime);
            runtime.Scenes.LoadScene(HaulSandbox.SceneName);
        }),
        new("garage", "the garage's showroom and shop", 400, static (_, runtime, _) =>
        {
            GarageSandbox.Register(runtime);
            runtime.Scenes.LoadScene(GarageSandbox.SceneName);
        }),
        new("tips", "the driving scene with the tips' moments on keys 1 and 2", 400, static (_, runtime, _) => TipsSandbox.Open(runtime)),
        new("vehicles", "every truck, trailer and car on camera stations, the trucks also side by side", 400, static (_, runtime, _) =>
        {
            VehicleSandbox.Register(runtime);
            runtime.Scenes.LoadScene(VehicleSandbox.SceneName);
        }),
    ];

    public static SandboxEntry Default => All[0];

    /// <summary>The names, for messages: "backend, drive, ui, boxes, axes, ads, traffic, world, haul, garage, tips, vehicles".</summary>
    public static string Names => string.Join(", ", All.Select(e => e.Name));

    /// <summary>The entry of that name (any case), or null.</summary>
    public static SandboxEntry? Find(string? name)
    {
        // Trimming lets " Boxes " find "boxes". A null name stays null, equals no entry and so
        // gives null, leaving the choice of a fallback to the caller.
        var key = name?.Trim();
        return All.FirstOrDefault(e => string.Equals(e.Name, key, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Registers anew at each call, so the builder captures the prop count and image of these
    /// settings.
    /// </summary>
    private static void OpenBackend(GameRuntime runtime, SandboxSettings s)
    {
        SandboxScene.Register(runtime, s.Props, s.Image);
        runtime.Scenes.LoadScene(SandboxScene.SceneName);
    }
}
