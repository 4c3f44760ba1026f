/*
 * Drives a staged game and counts the cue names that the silent audio backend has recorded, so a
 * sound is proved by its number of entries. A test brings about one event, such as a walk into a
 * door, a granted item, a pointer press or a sword swing, and then counts the entries equal to one
 * cue name. The switch Logo.is_sound is static and has to be set before the event: the world
 * stages do it in their set-up callback, the combat stage right after it is built.
 */
using System.Numerics;
using Jianghu.Engine.Audio;
using Jianghu.Engine.UI;

namespace Jianghu.Game.Tests;

/// <summary>The small cues a player hears: a door giving way, an item taken, a button pressed — only with the sound on.</summary>
public class SoundCueTests
{
    /// <summary>
    /// The cast ties these tests to a stage that runs on SilentAudioBackend; another backend would
    /// make it throw.
    /// </summary>
    private static List<string> Played(WorldStage s) => ((SilentAudioBackend)s.Engine.Audio.Backend).Played;

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(5, false)]
    public void A_door_that_opens_plays_its_sound_only_with_the_sound_on(int isSound, bool heard)
    {
        // The row with 5 shows that being nonzero is not enough: the door is heard at 1 and silent
        // at 5.
        using var s = new WorldStage(() => { Logo.item_get[0] = 1; Logo.is_sound = isSound; });
        var room = s.Place("door", new Vector2(-17f, -5f), new Vector2(0.4f, 1.6f), new { door_index = 3 });
        s.Steps(1);
        var door = room.FindRequired("sp_door").GetRequiredBehaviour<RoomDoor>();
        // The hero pushes right one step at a time until the door reports state 2. The cap of 200
        // steps turns a door that stays shut into a failed assertion instead of an endless loop.
        for (var i = 0; i < 200 && door.open_state != 2; i++) s.Walk(new Vector2(1f, 0f), 1);

        Assert.Equal(2, door.open_state);
        Assert.Equal(heard ? 1 : 0, Played(s).Count(n => n == "door"));
    }

    [Theory]
    [InlineData(1, true, 1)]
    [InlineData(0, true, 0)]
    [InlineData(1, false, 0)]
    public void An_item_granted_after_its_video_plays_the_pickup_sound(int isSound, bool paid, int pickups)
    {
        using var s = new WorldStage(() => Logo.is_sound = isSound);
        s.Game.dealGetUI(0);
        // These two fields take the place of a watched video. With video_success1 false nothing is
        // granted, so item_get[0] stays 0 and the cue is missing even with the sound on.
        s.Game.video_index = 0;
        s.Game.video_success1 = paid;
        s.Game.videoSuccess();

        Assert.Equal(paid ? 1 : 0, Logo.item_get[0]);
        Assert.Equal(pickups, Played(s).Count(n => n == "pickup"));
    }

    [Theory]
    [InlineData(1, true, 1)]
    [InlineData(0, true, 0)]
    [InlineData(1, false, 0)]
    public void A_pointer_press_on_a_button_clicks_while_the_sound_is_on(int isSound, bool interactable, int clicks)
    {
        using var s = new WorldStage(() => Logo.is_sound = isSound);
        var button = s.Engine.Scene.CreateObject("probe", s.Game.other_layer).AddBehaviour<UiButton>();
        button.Size = new Vector2(200f, 200f);
        button.Interactable = interactable;
        s.Steps(1);
        // Drops what the set-up step may have played, so the count covers the press alone.
        Played(s).Clear();

        s.LetPressGuardPass();
        // Press and release get a frame each, because setting the pointer up before a frame has
        // run would overwrite the press.
        s.Engine.Input.SetPointer(Vector2.Zero, true);
        s.Engine.RunFrame(0f);
        s.Engine.Input.SetPointer(Vector2.Zero, false);
        s.Engine.RunFrame(0f);

        Assert.Equal(clicks, Played(s).Count(n => n == "click"));
    }
}

/// <summary>The hero's sword: its swing and each blow it lands have sounds of their own.</summary>
public class SwordSoundTests
{
    [Theory]
    [InlineData(1, false, 1)]
    [InlineData(0, false, 0)]
    [InlineData(1, true, 1)]
    public void A_swing_sounds_once_and_a_blow_that_lands_sounds_once_per_blow(int isSound, bool boss, int swings)
    {
        using var s = new CombatStage();
        Logo.is_sound = isSound;
        var enemy = s.AddEnemy("Pre/sp_enemy1", 0.3f, 0f).GetRequiredBehaviour<Enemy>();
        enemy.is_boss = boss;
        // A thousand points keep the enemy alive through the swing, so its loss of health can be
        // read as the number of blows, one point a blow.
        enemy.enemy_hp = enemy.enemy_max_hp = 1000f;
        s.Steps(2);
        var played = ((SilentAudioBackend)s.Engine.Audio.Backend).Played;
        played.Clear();
        var hp = enemy.enemy_hp;

        s.Engine.Input.TapKey(Jianghu.Engine.Input.Key.Space);
        // The i == 0 clause forces the first step, in which the tapped key can start the attack;
        // atk_ing alone could end the loop before it began.
        for (var i = 0; i < 100 && (i == 0 || s.Role.atk_ing); i++) s.Steps(1);

        var blows = (int)(hp - enemy.enemy_hp);
        Assert.True(blows >= 1, "the swing landed no blow");
        var strikes = played.Count(n => n == "strike");
        Assert.Equal(swings, played.Count(n => n == "swing"));
        // For a boss that lost 20 points, 1 to 4 strikes pass. For one that lost 3, the division
        // gives 0 and Math.Max lifts the bound to 1, which keeps the range from being empty.
        if (isSound == 0) Assert.Equal(0, strikes);
        // A boss is struck on every step of the touch; the sound comes once per blow as the player sees it.
        else if (boss) Assert.InRange(strikes, 1, Math.Max(1, blows / 5));
        else Assert.Equal(1, strikes);
    }
}
