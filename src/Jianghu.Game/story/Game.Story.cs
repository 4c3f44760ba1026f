using Jianghu.Engine.Scenes;
using System.Globalization;
using System.Numerics;
using Jianghu.Engine.UI;

namespace Jianghu.Game;

// What the stage tells the player, and when: the tutorial at the start of a run, the story parts at
// the places of the map where what they tell happens (the table beside the script), and the
// companions' introductions on meeting 李賀. Each of these panels pauses the stage; they open one at a
// time, a request made while a panel is open waiting for it to close, so that they follow one another
// instead of piling up.
public partial class Game
{
    // The story's panels and the dialogue's place in its lines (given by the scene).
    public GameObject ui_teach = null!;
    public GameObject ui_talk = null!;
    public GameObject ui_ts = null!;
    internal int talk_index;

    /// <summary>What the dialogue panel shows; only an introduction leads on to a tip.</summary>
    internal enum TalkShown { None, Introduction, Picture, Story }

    private enum Told { Teach, Introduction, Story, Victory }

    // Room for every part at once, taken with the stage, so meeting someone mid-walk allocates nothing.
    private readonly Queue<(Told What, int Part)> told_queue = new(16);
    private bool stage_story_begun;

    internal TalkShown talk_shown;
    /// <summary>Row of the story line on screen and the last row of its part (−1: none).</summary>
    internal int story_row = -1;
    private int story_last = -1;

    /// <summary>Opens the tutorial panel; the stage stands still until it is closed.</summary>
    public void dealTeach()
    {
        ui_teach.SetActive(true);
    }

    /// <summary>
    /// The hero has come up to a map companion of type <paramref name="bro_type"/>: the part of the
    /// story about meeting it, once per run; meeting 李賀 then opens the introductions, once per run.
    /// </summary>
    public void dealMeet(int bro_type)
    {
        dealStageStory(); // what the stage opens with comes first
        tellPart(StoryCue.Meet, bro_type);
        if (bro_type == HealerType && Logo.bro_talk_done == 0)
        {
            Logo.bro_talk_done = 1;
            told_queue.Enqueue((Told.Introduction, 0));
        }
        dealNextPanel();
    }

    /// <summary>The hero has entered the boss's arena: the boss's words, once per run.</summary>
    public void dealStoryBoss()
    {
        dealStageStory(); // what the stage opens with comes first
        tellPart(StoryCue.BossArrives, 0);
        dealNextPanel();
    }

    /// <summary>The boss has fallen: the last lines of the story, then the victory panel.</summary>
    public void dealWin()
    {
        dealStageStory(); // what the stage opens with comes first
        tellPart(StoryCue.BossFalls, 0);
        told_queue.Enqueue((Told.Victory, 0));
        dealNextPanel();
    }

    /// <summary>Queues the part told at this cue, unless this run has told it already or it waits already.</summary>
    private void tellPart(StoryCue cue, int arg)
    {
        var part = StoryParts.find(cue, arg);
        if (part < 0 || Logo.story_told[part] == 1 || told_queue.Contains((Told.Story, part))) return;
        told_queue.Enqueue((Told.Story, part));
    }

    /// <summary>Whether one of the panels the stage shows in turn is open (the pause knows every panel that holds the stage).</summary>
    internal bool panelOpen() => pause.PanelInTurnShown;

    /// <summary>Number of panels waiting for the one on screen to close.</summary>
    internal int panelsWaiting => told_queue.Count;

    /// <summary>The first time a run enters this map section: the tutorial (section 0) and the section's part of the story.</summary>
    private void dealStageStory()
    {
        if (stage_story_begun) return;
        stage_story_begun = true;
        var gk = Logo.gk_index;
        if (gk < 0 || gk >= Logo.gk_seen.Length || Logo.gk_seen[gk] == 1) return;
        Logo.gk_seen[gk] = 1;
        if (gk == 0) told_queue.Enqueue((Told.Teach, 0));
        tellPart(StoryCue.Enter, gk);
        dealNextPanel();
    }

    /// <summary>Opens the next waiting panel once nothing else is open.</summary>
    private void dealNextPanel()
    {
        if (told_queue.Count == 0 || panelOpen()) return;
        var (what, part) = told_queue.Dequeue();
        switch (what)
        {
            case Told.Teach:
                dealTeach();
                break;
            case Told.Introduction:
                dealTalk_start(0);
                break;
            case Told.Story:
                // Counted as told once it is on screen: a part swept away unseen comes at its next cue.
                Logo.story_told[part] = 1;
                story_last = StoryParts.parts[part].Last;
                showStoryLine(StoryParts.parts[part].First);
                break;
            case Told.Victory:
                dealEnd(true);
                break;
        }
    }

    /// <summary>Shows one story line with its speaker; the stage stands still.</summary>
    private void showStoryLine(int row)
    {
        story_row = row;
        ui_talk.SetActive(true);
        TalkText("txt_name").Text = TalkInfo.talk_info[row, 0];
        TalkText("txt_info").Text = TalkInfo.talk_info[row, 1];
        talkShows(TalkShown.Story, faceOf(TalkInfo.talk_info[row, 0]));
    }

    /// <summary>After a story line closes: the next line of its part, if any. True when one was shown.</summary>
    private bool dealNextStoryLine()
    {
        if (story_row < 0) return false;
        if (story_row >= story_last)
        {
            story_row = -1;
            return false;
        }
        showStoryLine(story_row + 1);
        return true;
    }

    /// <summary>An ending stage sweeps the story off the screen: nothing that waited opens over the end panel.</summary>
    private void dropStory()
    {
        told_queue.Clear();
        story_row = -1;
        ui_teach.SetActive(false);
        ui_talk.SetActive(false);
        ui_ts.SetActive(false);
    }

    /// <summary>Notes what the dialogue panel shows and sets its portrait; only the picture dialogue keeps its picture.</summary>
    private void talkShows(TalkShown shown, string face)
    {
        talk_shown = shown;
        // New words on a panel already open: like a panel just shown, it takes no press for a moment,
        // so the second click of a quick double click does not read past the line the first brought up.
        Engine.Ui.MarkShown(ui_talk);
        var portrait = ui_talk.FindRequired("img_face");
        portrait.GetRequiredBehaviour<UiImage>().Sprite = face;
        portrait.SetActive(face != "");
        // Without a portrait the words take its room.
        var shift = face == "" ? -FaceRoom : 0f;
        placeTalkText("txt_name", StoryPanels.TalkNameAt, shift);
        placeTalkText("txt_info", StoryPanels.TalkLineAt, shift);
        // The picture dialogue is the picture alone: the words left from before belong to someone else.
        var words = shown != TalkShown.Picture;
        foreach (var child in talk_words) ui_talk.FindRequired(child).SetActive(words);
        ui_talk.FindRequired("btn_close").Transform.LocalPosition = new Vector3(words ? StoryPanels.TalkCloseAt : StoryPanels.TalkClosePictureAt, 0f);
        if (!words) return;
        var picture = ui_talk.FindRequired("img_talk").GetRequiredBehaviour<UiImage>();
        picture.Sprite = "";
        picture.Size = Vector2.Zero;
    }

    private const float FaceRoom = 175f;
    private static readonly string[] talk_words = ["bg", "txt_name", "txt_info"];

    private void placeTalkText(string child, Vector2 at, float shift) =>
        ui_talk.FindRequired(child).Transform.LocalPosition = new Vector3(at.X + shift, at.Y, 0f);

    // Named once: a story line is shown in the middle of play.
    /// <summary>Portrait of a speaker of the story, or none.</summary>
    private static string faceOf(string speaker) => speaker switch
    {
        "少俠" => Roles.Of(Logo.role_hp_level).Face,
        "李賀" => "face_bro0",
        "鐵戰" => "face_bro1",
        "厲天雄" => "face_boss0",
        _ => "",
    };

    /// <summary>The tutorial's 開始闖關: the next waiting panel, if any, follows.</summary>
    public void btnTeach_close()
    {
        ui_teach.SetActive(false);
        dealNextPanel();
    }
}
