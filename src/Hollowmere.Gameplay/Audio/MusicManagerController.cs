using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Logging;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Gameplay.Audio;

/// <summary>
/// A scene's handle on the music: each operation first finds whichever music manager is alive now
/// (so a controller whose scene brought a duplicate manager still reaches the live one), then does
/// exactly what the manager's operation of the same name does.
/// </summary>
public sealed class MusicManagerController : Component
{
    /// <summary>The music manager found at creation and again at every operation.</summary>
    [NotInScene]
    public MusicManager? musicManager;

    /// <summary>See <see cref="MusicManager.ChangeMusicTrack"/>.</summary>
    [HookEntryPoint]
    public void ChangeMusicTrack(AudioClip? clip) => Find()?.ChangeMusicTrack(clip);

    /// <summary>See <see cref="MusicManager.StopMusic"/>.</summary>
    [HookEntryPoint]
    public void StopMusic() => Find()?.StopMusic();

    /// <summary>See <see cref="MusicManager.FadeMusicOut"/>.</summary>
    [HookEntryPoint]
    public void FadeMusicOut(float fadeTime) => Find()?.FadeMusicOut(fadeTime);

    /// <summary>See <see cref="MusicManager.FadeMusicin"/>.</summary>
    [HookEntryPoint]
    public void FadeMusicin(float fadeTime, float volume) => Find()?.FadeMusicin(fadeTime, volume);

    /// <summary>See <see cref="MusicManager.PlayMusic"/>.</summary>
    [HookEntryPoint]
    public void PlayMusic() => Find()?.PlayMusic();

    /// <summary>See <see cref="MusicManager.SetMusicVolume"/>.</summary>
    [HookEntryPoint]
    public void SetMusicVolume(float value) => Find()?.SetMusicVolume(value);

    /// <summary>See <see cref="MusicManager.SetMusicPitch"/>.</summary>
    [HookEntryPoint]
    public void SetMusicPitch(float value) => Find()?.SetMusicPitch(value);

    /// <inheritdoc/>
    protected override void OnCreated() => musicManager = FindLive();

    private MusicManager? Find()
    {
        musicManager = FindLive();
        if (musicManager == null)
        {
            Run.Log.Write(LogLevel.Warning, $"MusicManagerController on '{SceneObject.Name}': there is no music manager; the call is ignored.");
        }
        return musicManager;
    }

    /// <summary>The first music manager whose object is not on its way out (a duplicate destroys itself at creation).</summary>
    private MusicManager? FindLive()
    {
        foreach (SceneObject sceneObject in Run.Scene.Objects)
        {
            if (sceneObject.IsAlive && sceneObject.Get<MusicManager>() is { } manager)
            {
                return manager;
            }
        }
        return null;
    }
}
