using System.Diagnostics;
using System.Text.RegularExpressions;
using Engine;
using Lanes.Runtime;
using Xunit.Abstractions;

namespace Lanes.Client.Tests;

/// <summary>
/// Battle after battle in one process, every entry of the menu in turn, with the settings changed at the menu between
/// them: what stays behind once a battle is over must not grow with the number of battles played.
/// </summary>
public partial class ThirtyBattlesTests(ITestOutputHelper output) : GameTest
{
    private const int Battles = 30;

    /// <summary>The battles at each end that are compared. The first few fill caches and pools, which then stay.</summary>
    private const int Compared = 10;

    private static readonly string[] Entries = ["skirmish", "stage", "training", "three_lanes", "tutorial"];

    private record Measure(string Name, Func<double> Read, double Slack, double Share);

    [Fact]
    public void WhatABattleLeavesBehindStaysLevel()
    {
        var device = new CountingDevice();
        Graphics.Device = device;
        try
        {
            Measure[] measures =
            [
                new("managed MiB", () => GC.GetTotalMemory(forceFullCollection: true) / 1048576.0, 4, 0.05),
                new("Lua KiB", LuaKilobytes, 128, 0.05),
                new("scene objects", CountSceneObjects, 10, 0.01),
                new("textures", () => device.Live<Texture>(), 4, 0.02),
                new("meshes", () => device.Live<Mesh>(), 8, 0.02),
                new("threads", () => Process.GetCurrentProcess().Threads.Count, 6, 0),
                new("handles", () => Process.GetCurrentProcess().HandleCount, 16, 0),
            ];

            var readings = new double[Battles][];
            for (int battle = 0; battle < Battles; battle++)
            {
                Play(Entries[battle % Entries.Length], seed: battle + 1);
                ChangeTheSettings(battle);
                Collect();
                readings[battle] = [.. measures.Select(measure => measure.Read())];
                output.WriteLine($"{battle + 1}: {string.Join(", ", readings[battle])}");
            }

            for (int index = 0; index < measures.Length; index++)
            {
                Measure measure = measures[index];
                double first = readings[..Compared].Average(reading => reading[index]);
                double last = readings[^Compared..].Average(reading => reading[index]);
                double most = first * (1 + measure.Share) + measure.Slack;
                Assert.True(last <= most, $"The {measure.Name} grew from {first:0.#} to {last:0.#}, over {most:0.#}.");
            }
        }
        finally
        {
            Graphics.Device = null;
        }
    }

    /// <summary>A battle of the menu: some minutes of it with a player at the controls, then giving up.</summary>
    private void Play(string entry, int seed)
    {
        // Every other visit to an entry with variants takes the next one.
        if (seed % 2 == 0 && SceneObject.Find($"{entry}/variant") is not null)
            Click($"{entry}/variant");
        Enter(entry, seed);
        if (entry != "tutorial")
            client.Lua("require('Autoplayer').start()");
        FrameTime.Scale = 3;
        client.Run(20);
        FrameTime.Scale = 1;

        client.Press(Key.Escape);
        Click("give_up", "confirm_panel/window/yes");
        PlayOut();
        Click("window/menu");
        Await("menu_panel");
    }

    /// <summary>Back at the menu: the other language, the picture's quality chosen again, and the window resized.</summary>
    private void ChangeTheSettings(int battle)
    {
        Click("settings");
        Await("options_panel");
        Click(
            battle % 2 == 0 ? "options_panel/window/language/中文" : "options_panel/window/language/English",
            "options_panel/window/quality/quality_low",
            "options_panel/window/quality/quality_medium",
            "options_panel/window/done"
        );
        (int width, int height) = battle % 2 == 0 ? (1600, 900) : (Screen.DefaultWidth, Screen.DefaultHeight);
        Screen.Resize(width, height);
    }

    private void Collect()
    {
        client.Run(1);
        for (int round = 0; round < 2; round++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        client.Step();
    }

    private double LuaKilobytes() =>
        (double)client.Lua("collectgarbage('collect') collectgarbage('collect') return collectgarbage('count')")[0]!;

    private static double CountSceneObjects()
    {
        int count = 0;
        var waiting = new Stack<Transform>(Scene.AllRoots().Select(root => root.Transform));
        while (waiting.TryPop(out Transform? transform))
        {
            count++;
            foreach (Transform child in transform.Children)
                waiting.Push(child);
        }
        return count;
    }

    /// <summary>
    /// Stands in for a graphics card: it gives each texture and mesh that a frame draws a copy, as the window's device
    /// does, and counts the copies that are still held, since a copy is freed only with its asset.
    /// </summary>
    private sealed partial class CountingDevice : IGraphicsDevice
    {
        private readonly Dictionary<Shader, string[]> samplers = [];
        private readonly Dictionary<Type, int> live = [];

        public bool IsSoftware => true;

        public int Live<T>()
            where T : GraphicsAsset
        {
            lock (live)
                return live.GetValueOrDefault(typeof(T));
        }

        public void PlayFrame(DrawList frame) => Play(frame);

        public void Play(DrawList passes)
        {
            foreach (DrawPass pass in passes.Passes)
            {
                Hold(pass.Target);
                foreach (DrawItem item in pass.Items)
                {
                    Hold(item.Mesh);
                    foreach (string sampler in SamplersOf(item.Shader))
                        Hold(item.GetTexture(sampler));
                }
            }
        }

        public void Read(RenderTexture? source, int left, int bottom, Texture into) => Hold(source);

        private string[] SamplersOf(Shader shader)
        {
            if (!samplers.TryGetValue(shader, out string[]? names))
                samplers[shader] = names = [
                    .. Sampler().Matches(shader.GetFragmentProgram()).Select(match => match.Groups[1].Value),
                ];
            return names;
        }

        private void Hold(GraphicsAsset? asset)
        {
            if (asset is null || asset.IsDestroyed || asset.DeviceCopy is Copy)
                return;
            asset.DeviceCopy = new Copy(
                this,
                asset switch
                {
                    Texture => typeof(Texture),
                    Mesh => typeof(Mesh),
                    _ => asset.GetType(),
                }
            );
        }

        private void Count(Type kind, int change)
        {
            lock (live)
                live[kind] = live.GetValueOrDefault(kind) + change;
        }

        [GeneratedRegex(@"uniform\s+sampler(?:2D|Cube)\s+(\w+)")]
        private static partial Regex Sampler();

        /// <summary>Like the window's, it is freed when its asset is destroyed or, failing that, collected.</summary>
        private sealed class Copy : IDisposable
        {
            private readonly CountingDevice device;
            private readonly Type kind;
            private bool freed;

            public Copy(CountingDevice device, Type kind)
            {
                (this.device, this.kind) = (device, kind);
                device.Count(kind, 1);
            }

            ~Copy() => Free();

            public void Dispose()
            {
                Free();
                GC.SuppressFinalize(this);
            }

            private void Free()
            {
                if (freed)
                    return;
                freed = true;
                device.Count(kind, -1);
            }
        }
    }
}
