using System.Collections;
using Kestra.Game.Managers;

namespace Kestra.Game.GUI;

/// <summary>A sound source that starts half a second after its scene opens, at the sound volume.</summary>
public sealed class PlayMusic : Component
{
    public AudioSource? audio;

    protected override void OnStart()
    {
        audio ??= GetComponent<AudioSource>();
        if (audio is not null) audio.Volume = Prefs.GetFloat(PrefKeys.SoundsEnabled);
        StartRoutine(Begin());
    }

    IEnumerator Begin()
    {
        yield return Wait.Seconds(0.5f);
        Log.Info("SoundsEnabled " + Prefs.GetFloat(PrefKeys.SoundsEnabled).ToString(System.Globalization.CultureInfo.InvariantCulture));
        audio?.Play();
    }
}
