using Pitlane.Engine;
using Pitlane.Engine.Audio;

namespace Pitlane.Game.Feel;

/// <summary>
/// The player's comfort settings, kept in the preferences under "Settings.*" and applied to the
/// runtime at once: sound and music volume and mutes, the frame cap and vsync, shadows and
/// particles, windowed or fullscreen, the frame-rate readout and the testing tools. Stored values out of range are clamped, so a hand-edited or
/// damaged store can't leave the game silent-by-accident or uncapped at 1,000,000 fps.
/// </summary>
public sealed class GameSettings
{
    public const string Prefix = "Settings.";
    public const string SoundVolumeKey = Prefix + "SoundVolume";
    public const string MusicVolumeKey = Prefix + "MusicVolume";
    public const string SoundMutedKey = Prefix + "SoundMuted";
    public const string MusicMutedKey = Prefix + "MusicMuted";
    public const string FrameCapKey = Prefix + "FrameCap";
    public const string VSyncKey = Prefix + "VSync";
    public const string ShadowsKey = Prefix + "Shadows";
    public const string ParticlesKey = Prefix + "Particles";
    public const string FullscreenKey = Prefix + "Fullscreen";
    public const string ShowFpsKey = Prefix + "ShowFps";
    public const string DebugKey = Prefix + "Debug";

    /// <summary>The caps the panel steps through; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];

    public float SoundVolume { get; set; } = 0.8f;
    public float MusicVolume { get; set; } = 0.4f;
    public bool SoundMuted { get; set; }
    public bool MusicMuted { get; set; }
    public int FrameCap { get; set; } = 60;
    public bool VSync { get; set; } = true;
    public bool Shadows { get; set; } = true;
    public bool Particles { get; set; } = true;
    public bool Fullscreen { get; set; }

    /// <summary>The frame-rate and resolution readout in the screen's corner.</summary>
    public bool ShowFps { get; set; }

    /// <summary>The testing tools in the settings panel (the scene chooser).</summary>
    public bool Debug { get; set; }

    /// <summary>
    /// Reads the stored settings; what was never stored keeps the defaults given (the host passes
    /// its own vsync and frame cap, so a first run looks as the settings file says).
    /// </summary>
    public static GameSettings Load(IPreferences prefs, GameSettings? defaults = null)
    {
        var d = defaults ?? new GameSettings();
        var cap = prefs.GetInt(FrameCapKey, d.FrameCap);
        return new GameSettings
        {
            SoundVolume = Volume(prefs.GetFloat(SoundVolumeKey, d.SoundVolume)),
            MusicVolume = Volume(prefs.GetFloat(MusicVolumeKey, d.MusicVolume)),
            SoundMuted = prefs.GetInt(SoundMutedKey, d.SoundMuted ? 1 : 0) != 0,
            MusicMuted = prefs.GetInt(MusicMutedKey, d.MusicMuted ? 1 : 0) != 0,
            FrameCap = Array.IndexOf(FrameCaps, cap) >= 0 ? cap : d.FrameCap,
            VSync = prefs.GetInt(VSyncKey, d.VSync ? 1 : 0) != 0,
            Shadows = prefs.GetInt(ShadowsKey, d.Shadows ? 1 : 0) != 0,
            Particles = prefs.GetInt(ParticlesKey, d.Particles ? 1 : 0) != 0,
            Fullscreen = prefs.GetInt(FullscreenKey, d.Fullscreen ? 1 : 0) != 0,
            ShowFps = prefs.GetInt(ShowFpsKey, d.ShowFps ? 1 : 0) != 0,
            Debug = prefs.GetInt(DebugKey, d.Debug ? 1 : 0) != 0,
        };
    }

    public void Save(IPreferences prefs)
    {
        prefs.SetFloat(SoundVolumeKey, Volume(SoundVolume));
        prefs.SetFloat(MusicVolumeKey, Volume(MusicVolume));
        prefs.SetInt(SoundMutedKey, SoundMuted ? 1 : 0);
        prefs.SetInt(MusicMutedKey, MusicMuted ? 1 : 0);
        prefs.SetInt(FrameCapKey, FrameCap);
        prefs.SetInt(VSyncKey, VSync ? 1 : 0);
        prefs.SetInt(ShadowsKey, Shadows ? 1 : 0);
        prefs.SetInt(ParticlesKey, Particles ? 1 : 0);
        prefs.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        prefs.SetInt(ShowFpsKey, ShowFps ? 1 : 0);
        prefs.SetInt(DebugKey, Debug ? 1 : 0);
        prefs.Save();
    }

    /// <summary>Hands every setting to the systems that act on it.</summary>
    public void Apply(Runtime runtime)
    {
        var audio = runtime.GetSystem<AudioSystem>();
        audio.SoundVolume = SoundVolume;
        audio.MusicVolume = MusicVolume;
        audio.SoundMuted = SoundMuted;
        audio.MusicMuted = MusicMuted;
        var display = runtime.GetSystem<DisplaySettings>();
        display.FrameCap = FrameCap;
        display.VSync = VSync;
        display.Shadows = Shadows;
        display.Particles = Particles;
        display.Fullscreen = Fullscreen;
        Pitlane.Game.Scenes.SystemInfoSetup.Show(runtime, ShowFps);
    }

    /// <summary>The next cap after the current one, round the list.</summary>
    public int NextFrameCap()
    {
        var i = Array.IndexOf(FrameCaps, FrameCap);
        return FrameCaps[(i + 1) % FrameCaps.Length];
    }

    private static float Volume(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
