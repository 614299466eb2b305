using System.Numerics;
using System.Runtime.InteropServices;
using Coachline.Engine;
using Coachline.Desktop.Ui;
using Raylib_cs;

namespace Coachline.Desktop.Audio;

/// <summary>
/// Plays the active scene's audio sources through raylib. Each frame it compares every source with
/// what is sounding and starts, restarts (a new Play), stops and re-levels voices to match.
/// Looping sources play as streams, which loop without a gap; the rest as sounds. With no output
/// device all of this is skipped and the game runs silent.
/// </summary>
public sealed class AudioOut : IDisposable
{
    /// <summary>A spatial source at this distance or nearer plays at full volume; beyond, it falls off as 1/d.</summary>
    public const float FullVolumeDistance = 8f;

    sealed class Voice
    {
        public AudioClip clip = null!;
        public bool looping;
        public Sound sound;          // one-off playback (an alias of the clip's sound)
        public Music music;          // looped playback
        public nint musicData;       // the WAV bytes the stream reads from
        public int playVersion = -1;
        public bool started;
    }

    readonly Logger _log;
    readonly bool _ready;
    readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    readonly List<Sound> _oneShots = new();
    readonly List<AudioSource> _sources = new();
    Scene? _scene;
    int _sceneObjectCount = -1, _frame;

    public bool Ready => _ready;
    public const string NoDeviceMessage = "audio: no output device; running silent";

    public AudioOut(Logger log)
    {
        _log = log;
        AlsaQuiet.Install();
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) _log.Info(NoDeviceMessage);
    }

    /// <summary>Once a frame, after the game's frame: bring what sounds in line with the sources.</summary>
    public void Update(Runtime rt)
    {
        if (!_ready) { DrainOneShots(rt); return; }
        _frame++;
        Raylib.SetMasterVolume(Math.Clamp(Listener.volume, 0f, 1f));

        var scene = rt.ActiveScene;
        if (!ReferenceEquals(scene, _scene))
        {
            // A new scene: everything of the old one falls silent.
            StopAll();
            _scene = scene;
            _sceneObjectCount = -1;
        }
        if (scene == null) return;
        if (scene.allObjects.Count != _sceneObjectCount || _frame % 60 == 0) Rescan(scene);

        var listener = Camera.Viewer is { } cam && !cam.IsRemoved() ? cam.transform.position : (Vector3?)null;
        foreach (var src in _sources) Drive(src, listener);

        // Voices of sources that went away.
        if (_voices.Count > _sources.Count)
            foreach (var src in _voices.Keys.ToArray())
                if (!_sources.Contains(src)) Release(src);

        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsSoundPlaying(_oneShots[i])) continue;
            Raylib.UnloadSoundAlias(_oneShots[i]);
            _oneShots.RemoveAt(i);
        }
    }

    void Rescan(Scene scene)
    {
        _sceneObjectCount = scene.allObjects.Count;
        _sources.Clear();
        foreach (var go in scene.allObjects)
        {
            if (go.IsDestroyed) continue;
            foreach (var c in go.components) if (c is AudioSource s) _sources.Add(s);
        }
    }

    void Drive(AudioSource src, Vector3? listener)
    {
        bool live = !src.IsRemoved() && src.IsEnabledAndShown;
        PlayOneShots(src, live, listener);
        var clip = src.clip;
        // A clip still being made starts when it is ready rather than holding up the frame.
        bool want = live && clip != null && clip.IsReady && clip.samples.Length > 0 && src.isPlaying;
        _voices.TryGetValue(src, out var v);
        if (!want)
        {
            if (v != null) Stop(v);
            if (v != null && clip != v.clip) Release(src);
            return;
        }
        if (v != null && (v.clip != clip || v.looping != src.loop)) { Release(src); v = null; }
        if (v == null)
        {
            v = MakeVoice(clip!, src.loop);
            if (v == null) return;
            _voices[src] = v;
        }

        float vol = Level(src, listener);
        float pitch = Math.Clamp(src.pitch, 0.05f, 4f);
        bool restart = v.playVersion != src.playVersion;
        if (v.looping)
        {
            Raylib.SetMusicVolume(v.music, vol);
            Raylib.SetMusicPitch(v.music, pitch);
            if (restart || !v.started) { Raylib.StopMusicStream(v.music); Raylib.PlayMusicStream(v.music); v.started = true; }
            Raylib.UpdateMusicStream(v.music);
        }
        else
        {
            Raylib.SetSoundVolume(v.sound, vol);
            Raylib.SetSoundPitch(v.sound, pitch);
            if (restart || !v.started) { Raylib.StopSound(v.sound); Raylib.PlaySound(v.sound); v.started = true; }
        }
        v.playVersion = src.playVersion;
    }

    static float Level(AudioSource src, Vector3? listener)
    {
        if (src.mute) return 0;
        float vol = Math.Clamp(src.volume, 0f, 1f);
        float blend = Math.Clamp(src.spatial, 0f, 1f);
        if (blend > 0 && listener is { } l)
        {
            float d = Vector3.Distance(src.transform.position, l);
            float gain = d <= FullVolumeDistance ? 1f : FullVolumeDistance / d;
            vol *= 1 - blend + blend * gain;
        }
        return vol;
    }

    void PlayOneShots(AudioSource src, bool live, Vector3? listener)
    {
        while (src.pendingOnce.TryDequeue(out var shot))
        {
            if (!live || src.mute || shot.clip == null || shot.clip.samples.Length == 0) continue;
            var baseSound = SoundOf(shot.clip);
            if (baseSound.FrameCount == 0) continue;
            var alias = Raylib.LoadSoundAlias(baseSound);
            Raylib.SetSoundVolume(alias, Math.Clamp(shot.volume, 0f, 1f) * Level(src, listener));
            Raylib.SetSoundPitch(alias, Math.Clamp(src.pitch, 0.05f, 4f));
            Raylib.PlaySound(alias);
            _oneShots.Add(alias);
        }
    }

    /// <summary>Without a device the queues are still emptied, so they never fill up.</summary>
    static void DrainOneShots(Runtime rt)
    {
        var scene = rt.ActiveScene;
        if (scene == null) return;
        if (rt.Clock.frameCount % 30 != 0) return;
        foreach (var go in scene.allObjects)
            foreach (var c in go.components)
                if (c is AudioSource s) s.pendingOnce.Clear();
    }

    Voice? MakeVoice(AudioClip clip, bool loop)
    {
        var v = new Voice { clip = clip, looping = loop };
        if (loop)
        {
            var wav = Wav.Encode(clip);
            v.musicData = Marshal.AllocHGlobal(wav.Length);
            Marshal.Copy(wav, 0, v.musicData, wav.Length);
            unsafe
            {
                fixed (byte* ext = ".wav\0"u8)
                    v.music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)v.musicData, wav.Length);
            }
            if (v.music.FrameCount == 0)
            {
                Marshal.FreeHGlobal(v.musicData);
                _log.Warning($"audio: cannot stream {clip.name}");
                return null;
            }
            v.music.Looping = true;
        }
        else
        {
            var s = SoundOf(clip);
            if (s.FrameCount == 0) return null;
            v.sound = Raylib.LoadSoundAlias(s);
        }
        return v;
    }

    /// <summary>The clip as a raylib sound, converted once and kept while the scene lasts.</summary>
    unsafe Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        var pcm = Wav.ToPcm16(clip.samples);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)Math.Max(1, clip.frequency), SampleSize = 16, Channels = 1, Data = p };
            s = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        _sounds[clip] = s;
        return s;
    }

    static void Stop(Voice v)
    {
        if (!v.started) return;
        if (v.looping) Raylib.StopMusicStream(v.music);
        else Raylib.StopSound(v.sound);
        v.started = false;
        v.playVersion = -1;
    }

    void Release(AudioSource src)
    {
        if (!_voices.Remove(src, out var v)) return;
        Stop(v);
        if (v.looping)
        {
            Raylib.UnloadMusicStream(v.music);
            Marshal.FreeHGlobal(v.musicData);
        }
        else Raylib.UnloadSoundAlias(v.sound);
    }

    void StopAll()
    {
        foreach (var src in _voices.Keys.ToArray()) Release(src);
        foreach (var a in _oneShots) { Raylib.StopSound(a); Raylib.UnloadSoundAlias(a); }
        _oneShots.Clear();
        // Clips of the old scene are let go too; the shared ones are converted again cheaply.
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        _sources.Clear();
    }

    public void Dispose()
    {
        if (!_ready) return;
        StopAll();
        Raylib.CloseAudioDevice();
    }
}
