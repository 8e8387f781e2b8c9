/*
 * Leaves a match or menu scene by loading another, saving or deleting progress on the way.
 * QuitGame reads the scene's flags from top to bottom, while Home and Back go straight to the
 * title and ignore both the flags and the one-press latch. The live instance is reachable through
 * ins from start until it is destroyed.
 */
using Kestra.Game.GameServices;
using Kestra.Game.Generic;
using Kestra.Game.Managers;
using Kestra.Game.Menus;

namespace Kestra.Game.GUI;

/// <summary>
/// The many-purpose quit button of the match and menu scenes; its scene flags choose where it goes and what it
/// saves. It handles one quit per visit of its scene.
/// </summary>
public sealed class K_QuitGame : Component
{
    static readonly ManagerSlot<K_QuitGame?> _ins = new();
    public static K_QuitGame? ins { get => _ins.Value; private set => _ins.Value = value; }

    /// <summary>
    /// Boss_Event, is_Store and gamePlay count only with SaveOnQuit set and ClearOnQuit unset;
    /// iscamp and gamePlay_ count only under gamePlay, iscamp first.
    /// </summary>
    public bool game_player, ClearOnQuit, SaveOnQuit, Boss_Event, is_Store, gamePlay, iscamp, gamePlay_;
    bool _pressed;

    protected override void OnStart() => ins = this;

    protected override void OnDestroyed()
    {
        // A later instance may already hold the slot, and its entry must stay.
        if (ins == this) ins = null;
    }

    public void QuitGame()
    {
        if (_pressed) return;
        _pressed = true;
        var gm = Grid.GameManager;
        gm.CurrentInstance.EventManager.Clear();
        var save = Grid.SaveStateManager;
        // This branch does not return, so the flags below are still read after it.
        if (game_player)
        {
            SceneManager.LoadScene((int)LevelIndex.Title);
            save.Save();
        }
        if (ClearOnQuit)
        {
            GameServicesPlugin.Current.DeleteSavedGame(0);
            PlayMenuMusic();
            return;
        }
        if (!SaveOnQuit) return;
        if (Boss_Event)
        {
            SceneManager.LoadScene((int)LevelIndex.Title);
            save.Save();
        }
        if (is_Store) SceneManager.LoadScene((int)LevelIndex.Status);
        save.Save();
        if (gamePlay)
        {
            if (iscamp)
            {
                PlayMenuMusic();
                SceneManager.LoadScene((int)LevelIndex.Title);
                gm.QuitGame();
            }
            else SceneManager.LoadScene(gamePlay_ ? (int)LevelIndex.Title : (int)LevelIndex.Status);
        }
        // Reached only on the SaveOnQuit path; the earlier returns leave these flags as they were.
        if (BacktoMainMenu.ins is { } flags)
        {
            flags.back_game_Play = false;
            flags.boss_Phase = false;
        }
    }

    public void Home()
    {
        PlayMenuMusic();
        SceneManager.LoadScene((int)LevelIndex.Title);
    }

    public void Back() => SceneManager.LoadScene((int)LevelIndex.Title);

    static void PlayMenuMusic()
    {
        if (Prefs.GetFloat(PrefKeys.MusicEnabled, 0) > 0) K_Sound_p.ins?.Welcome_Clip_play(true);
    }
}
