/*
 * Turns a compact list of speaker and line pairs into a row-numbered table that is read by
 * absolute row. Fill runs once, during static initialisation, and copies the list in from row
 * FirstLine onward. StoryParts names its parts by these same row numbers, so a line added or
 * removed in the middle shifts every later row, and the ranges there must move with it.
 */
namespace Jianghu.Game;

/// <summary>
/// The story script: 56 rows of speaker and line. Rows 13 to 51 hold the story of the run through
/// Qingshi town and the Black Wind stronghold; the rows around them are kept empty for later chapters.
/// </summary>
public static class TalkInfo
{
    public const int Rows = 56;
    public const int FirstLine = 13;
    /// <summary>
    /// Row of the last story line: 13 + 39 lines − 1 = 51. Fill goes by the length of the list and
    /// does not read this, so keep the two in step by hand.
    /// </summary>
    public const int LastLine = 51;

    // Speakers.
    private const string Hero = "少俠";
    private const string Keeper = "老掌櫃";
    private const string LiHe = "李賀";
    private const string TieZhan = "鐵戰";
    private const string Boss = "厲天雄";

    /// <summary>
    /// Must stay above talk_info: static fields are initialised in textual order, and Fill reads
    /// this one.
    /// </summary>
    private static readonly string[,] story =
    {
        { Keeper, "少俠留步！青石鎮如今是黑風寨的地盤，外鄉人還是快走吧。" },
        { Hero, "黑風寨？光天化日之下，難道官府也不管？" },
        { Keeper, "縣太爺收了他們的銀子，哪裡還管我們百姓的死活。" },
        { Hero, "既然官府不管，這件事我管了。" },
        { Keeper, "寨主厲天雄一把鐵扇殺人無數，手下又有上百個嘍囉，少俠千萬小心。" },
        { Hero, "多謝掌櫃提醒。敢問黑風寨在何處？" },
        { Keeper, "出鎮往北，過了竹林便是山門。鎮西的藥鋪裡，還關著一位被他們打傷的郎中。" },
        { LiHe, "咳咳……這位兄台，是你打跑了門口那些惡徒？" },
        { Hero, "舉手之勞。先生傷得不輕，可還走得動？" },
        { LiHe, "不礙事。在下李賀，略懂醫術，雖不會打架，替人療傷倒還在行。" },
        { Hero, "有先生同行，我便放心多了。" },
        { LiHe, "前面的鐵匠鋪裡有個漢子，力大無窮，只因不肯替黑風寨打刀，被他們鎖了起來。" },
        { Hero, "那就先去把他救出來。" },
        { TieZhan, "哈哈！總算有人來了！這鐵鏈鎖得我渾身發癢。" },
        { Hero, "好漢莫急，我這就替你斬斷它。" },
        { TieZhan, "痛快！我鐵戰這條命是你救的，往後刀山火海，我都替你擋在前頭。" },
        { LiHe, "鐵兄一身硬功，刀劍難傷分毫，有他在，我們便不怕圍攻了。" },
        { Hero, "好！我們一同上山，為青石鎮討個公道。" },
        { Keeper, "少俠，鎮上的鄉親湊了些乾糧，你們路上帶著。" },
        { Hero, "掌櫃放心，不破黑風寨，我們絕不回來。" },
        { TieZhan, "前面就是竹林，林子裡埋伏的嘍囉可不少。" },
        { LiHe, "大家靠緊些，受了傷就到我身邊來。" },
        { Hero, "嘍囉雖多，不過是一群烏合之眾。衝過去！" },
        { Boss, "好大的膽子！敢闖我黑風寨的，你是第一個。" },
        { Hero, "厲天雄，你欺壓百姓，搶奪錢糧，今日便是你的報應。" },
        { Boss, "哼，就憑你們？一個郎中，一個打鐵的，還有一個毛頭小子？" },
        { TieZhan, "打鐵的拳頭，你嘗過沒有？" },
        { Boss, "少廢話！看扇！" },
        { LiHe, "小心他扇中的暗器，別被逼到牆角！" },
        { Hero, "他收扇之時有破綻，大家看準時機！" },
        { Boss, "不可能……我的鐵扇竟然會輸給你……" },
        { Hero, "你輸的不是武功，是人心。" },
        { Boss, "罷了……黑風寨……從此散了吧……" },
        { TieZhan, "贏了！我們贏了！" },
        { LiHe, "寨中關著的鄉親，我這就去替他們療傷。" },
        { Keeper, "少俠，你們是青石鎮的大恩人，請受老朽一拜！" },
        { Hero, "掌櫃快快請起。路見不平，本是江湖人的本分。" },
        { TieZhan, "下一站去哪裡？我這雙拳頭還沒打夠呢！" },
        { Hero, "天下之大，不平之事還多。走吧，江湖路遠，我們一起走下去。" },
    };

    /// <summary>Speaker (column 0) and line (column 1) of every row; filled once, never changed.</summary>
    public static readonly string[,] talk_info = Fill();

    private static string[,] Fill()
    {
        var rows = new string[Rows, 2];
        for (var r = 0; r < Rows; r++)
        {
            var s = r - FirstLine;
            // Row 12 gives s = −1 and row 52 gives s = 39, both outside the list; rows 13 and 51
            // give 0 and 38.
            var inStory = s >= 0 && s < story.GetLength(0);
            // Rows outside the story get empty strings, since a new string array holds nulls.
            rows[r, 0] = inStory ? story[s, 0] : "";
            rows[r, 1] = inStory ? story[s, 1] : "";
        }
        return rows;
    }
}
