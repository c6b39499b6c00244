/*
 * Plays the game's audio through three sources, so music, one-shot effects and the looping effect
 * don't interrupt one another. Callers reach it through Instance and call one method per sound;
 * each passes its clip to PlayMusic, Effect or LoopAudioSourceSet, which pick the source. Music
 * and loops run until replaced or stopped, while effects end by themselves. Awake decides which
 * copy survives a scene load, so the sources and clips stay those of the first one.
 */
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The sound board: the music, one-shot effects and one looping effect. Made by the main menu and kept for the
/// whole run; the copy each later visit to the menu brings removes itself.
/// </summary>
public class SoundsManager : Singleton<SoundsManager>
{
    public AudioSource _BG_Music = null!;
    public AudioSource _GamePlay_Source = null!;
    public AudioSource _Loop_Audio_Source = null!;
    public AudioClip _BGClip = null!;
    public AudioClip _CashAddition = null!;
    public AudioClip _Cleaning_Sound = null!;
    public AudioClip _Cleaning_Completed_Sound = null!;
    public AudioClip _ButtonClick = null!;
    public AudioClip AlertPanelClip = null!;
    public AudioClip CustomerAcceptClip = null!;
    public AudioClip CutomerRejectClip = null!;
    public AudioClip GamePlayClip = null!;
    public AudioClip GymCustomerBellClip = null!;
    public AudioClip LevelUpClip = null!;
    public AudioClip MachinePlacedClip = null!;
    public AudioClip ProductPlacedClip = null!;
    public AudioClip SelectionClip = null!;
    public AudioClip TrashCollectionClip = null!;
    public AudioClip TutorialCompletedClip = null!;

    protected override void Awake()
    {
        // The search counts this object too, so a count of 1 means it is alone and must outlive
        // scene changes. Inactive copies count as well, so a switched-off board still keeps a
        // second one from staying.
        if (Engine.FindObjectsOfType<SoundsManager>(includeInactive: true).Count > 1)
            GameObject.Destroy(GameObject);
        else
            GameObject.DontDestroyOnLoad(GameObject);
    }

    public void BGSoundSet() => PlayMusic(_BGClip);

    public void GamePlayBGSoundSet() => PlayMusic(GamePlayClip);

    /// <summary>
    /// There is one loop source, so a new loop replaces the clip of the one before; it plays until
    /// StopLoopAudioSound is called.
    /// </summary>
    public void LoopAudioSourceSet(AudioClip clip)
    {
        _Loop_Audio_Source.Clip = clip;
        _Loop_Audio_Source.Loop = true;
        _Loop_Audio_Source.Play();
    }

    public void setCleaningSound() => LoopAudioSourceSet(_Cleaning_Sound);

    public void StopLoopAudioSound() => _Loop_Audio_Source.Stop();

    public void SetGamePlayAudio(AudioClip clip) => Effect(clip);

    public void ClickSound() => Effect(_ButtonClick);
    public void AlertSound() => Effect(AlertPanelClip);
    public void CustomerAcceptSound() => Effect(CustomerAcceptClip);
    public void CustomerRejectSound() => Effect(CutomerRejectClip);
    public void CustomerBellSound() => Effect(GymCustomerBellClip);
    public void LevelUpSound() => Effect(LevelUpClip);
    public void MachinePlacedSound() => Effect(MachinePlacedClip);
    public void ProductPlacedSound() => Effect(ProductPlacedClip);
    public void SelectionSound() => Effect(SelectionClip);
    public void TrashCollectionSound() => Effect(TrashCollectionClip);
    public void TutorialCompletedSound() => Effect(TutorialCompletedClip);
    public void cashAddition() => Effect(_CashAddition);

    /// <summary>
    /// Both tracks share one source, so starting the gameplay music ends the menu music and the
    /// other way round.
    /// </summary>
    private void PlayMusic(AudioClip clip)
    {
        _BG_Music.Clip = clip;
        _BG_Music.Loop = true;
        _BG_Music.Play();
    }

    // Effects never cut each other off.
    private void Effect(AudioClip clip) => _GamePlay_Source.PlayOneShot(clip);
}
