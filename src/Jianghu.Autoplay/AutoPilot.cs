using System.Globalization;
using System.Numerics;
using Jianghu.Engine;
using Jianghu.Engine.Input;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game;

/// <summary>
/// A bot that plays a whole run by itself, through the same controls a player has: it starts at the
/// title and picks the first role, then in each map section steers the joystick along the section's
/// route (<see cref="RouteBook"/>), finding its way round walls on a <see cref="WalkGrid"/>, waits at
/// doors until they open, throws at enemies that come near (the Space key), steps away from bombs,
/// walks into companions, pickups and triggers, takes the items through their adverts when asked to
/// (and once a run, after a fall, the revival) and closes the panels that open. In the endless
/// mode's arena it keeps the crowd at a knife's length and takes the upgrades that help it most. It
/// writes "autoplay: section N" at each stage load and "autoplay: victory" or "autoplay: defeat" at the end.
/// <para>The host calls <see cref="Update"/> once per frame, before the engine's frame, and not while an
/// advert covers the game.</para>
/// </summary>
public sealed class AutoPilot
{
    // Fighting.
    private const float EngageRange = 6.5f;      // enemies nearer than this (straight) are looked at
    private const float EngagePath = 10f;        // ... and fought if the way to them is no longer
    private const float ThrowReach = 2.95f;      // from the throw origin: inside the aim's reach of 3
    private const float ShotLookAhead = 0.8f;    // seconds of an enemy knife's flight watched for
    private const float ShotMiss = 0.85f;        // a knife passing nearer than this to the hit box is dodged
    private const float BombFear = 2.3f;         // a lit bomb nearer than this is walked away from

    // Walking.
    private const float WaypointReach = 0.5f;
    private const float LookAhead = 1.4f;
    private const float Arrived = 0.12f;
    private const int ReplanFrames = 12;
    private const int TargetFrames = 6;
    private const int StuckFrames = 90;
    private const float StuckDistance = 0.25f;
    private const int UnstickFrames = 24;

    // Panels.
    private const int OfferPatienceFrames = 600;
    private const int ClickPauseFrames = 3;

    /// <summary>Game time after which a run that has not ended counts as lost.</summary>
    public float TimeLimit = 1800f;

    /// <summary>Where the bot tells what it does, for finding out why a run went wrong; null: nowhere.</summary>
    public TextWriter? Trace;

    private readonly GameEngine engine;
    private readonly TextWriter output;
    private readonly bool takeAdverts;
    private readonly RouteBook routes;
    private readonly Random jiggle = new(7);

    private Game? stage;
    private WalkGrid? grid;
    private Vector2[] route = [];
    private int waypoint;
    // The way being walked, kept from search to search; hasPath says whether it holds one.
    // Room for a long way from the start, so a search in the middle of a fight does not grow them.
    private const int PathRoom = 1024;
    private readonly List<Vector2> path = new(PathRoom);
    private bool hasPath;
    private readonly List<Vector2> targetPath = new(PathRoom);
    private Vector2 pathGoal;
    private int replanIn;
    private Enemy? target;
    private int retargetIn;
    private Vector2 stuckFrom;
    private int stuckCount;
    private int unstick;
    private Vector2 unstickDir;
    private bool offerAsked;
    // The run's revival: asked for once, then waited on for as long as an item's advert.
    private bool reviveAsked;
    private int reviveWait;
    private int offerWait;
    private int clickPause;

    public AutoPilot(GameEngine engine, TextWriter output, bool takeAdverts, RouteBook? routes = null)
    {
        this.engine = engine;
        this.output = output;
        this.takeAdverts = takeAdverts;
        this.routes = routes ?? RouteBook.Load(engine.ContentRoot);
    }

    /// <summary>What the bot starts from the title: the story (the default), the endless waves or the day's run.</summary>
    public int Mode { get; init; } = RunModes.Story;

    /// <summary>The run has ended, won or lost.</summary>
    public bool Finished { get; private set; }

    public bool Won { get; private set; }

    /// <summary>Map sections entered so far, in order.</summary>
    public List<int> Sections { get; } = new();

    /// <summary>In the endless mode, the last wave the bot has told of (0 before the first).</summary>
    public int Wave => waveSaid;

    /// <summary>One frame of play.</summary>
    public void Update()
    {
        if (Finished) return;
        if (engine.Time.Time > TimeLimit)
        {
            End(false);
            return;
        }
        if (clickPause > 0)
        {
            clickPause--;
            return;
        }

        var scene = engine.Scene;
        if (scene.Name == TitleScene.Name) Title(scene);
        else if (scene.Name == StageScene.Name) Stage();
    }

    private void End(bool won)
    {
        Finished = true;
        Won = won;
        Say(won ? "victory" : "defeat");
    }

    private void Note(string what)
    {
        if (Trace == null) return;
        Trace.WriteLine(engine.Time.Time.ToString("0.00", CultureInfo.InvariantCulture) + " " + what);
    }

    private void Say(string what)
    {
        Note(what);
        output.WriteLine("autoplay: " + what);
        output.Flush();
    }

    // The title: close whatever is open, then start a run with the first role.

    private void Title(Scene scene)
    {
        // Nothing before the title has loaded the profile and done the daily reset, as a player waits for the screen.
        if (scene.FindByName("Logo")?.GetBehaviour<Logo>() is not { started: true }) return;
        var canvas = scene.FindByName("Canvas");
        var select = canvas?.Find("ui_select");
        if (select == null) return;
        // The role panel's own way back is a close button too, and that panel is where the bot is going.
        var close = engine.Ui.TopmostCloseButton();
        if (close != null && close.GameObject != select.Find("btn_back")) Tap(close.GameObject);
        else Tap(select.ActiveSelf ? select.Find("btn_s0") : canvas!.Find(Mode switch
        {
            RunModes.Endless => "btn_endless",
            RunModes.Daily => "btn_daily",
            _ => "btn_start",
        }));
    }

    // The stage.

    private void Stage()
    {
        var game = Game.share();
        if (game == null || game.GameObject.IsDestroyed) return;
        if (!ReferenceEquals(game, stage)) Enter(game);

        if (game.ui_end.ActiveSelf)
        {
            End(true);
            return;
        }
        // Risen again: the run's one revival is spent.
        if (reviveAsked && !game.ui_relive.ActiveSelf) reviveWait = OfferPatienceFrames;
        if (game.ui_relive.ActiveSelf)
        {
            if (Revive(game)) return;
            // An endless run ends at the hero's fall: how far it got is its result.
            if (EndlessRun.In(engine.Scene) is { } fallen) Say("waves " + fallen.waves_survived.ToString(CultureInfo.InvariantCulture));
            End(false);
            return;
        }
        if (EndlessRun.In(engine.Scene) is { } run)
        {
            if (run.wave != waveSaid)
            {
                waveSaid = run.wave;
                Say("wave " + waveSaid.ToString(CultureInfo.InvariantCulture));
            }
            if (run.ui_upgrade.ActiveSelf)
            {
                // Between waves: the upgrade that helps the bot most.
                Tap(BestUpgrade(run));
                return;
            }
            if (StagePause.Of(engine).IsStill || StagePause.Frozen) return;
            Kite(game, run);
            return;
        }
        if (Panels(game))
        {
            game.joysk.Release();
            return;
        }
        if (StagePause.Of(engine).IsStill || StagePause.Frozen) return;
        Play(game);
    }

    /// <summary>
    /// After a fall, once a run, as a player may: the revival for an advert, when it is offered and
    /// adverts are taken. True while the bot is at it (asking, or waiting for the advert's reward);
    /// false once the run is to end here.
    /// </summary>
    private bool Revive(Game game)
    {
        if (!takeAdverts || reviveWait >= OfferPatienceFrames) return false;
        // No advert to be had: the notice says so; closed, the run ends.
        if (AnyActive(game.other_layer))
        {
            TapTopmostClose();
            reviveWait = OfferPatienceFrames;
            return true;
        }
        reviveWait++;
        if (reviveAsked) return true;
        if (game.ui_relive.Find("btn_video") is not { ActiveInHierarchy: true } video) return false;
        // The panel's press guard holds a tap off for a moment after it opened.
        if (Tap(video))
        {
            reviveAsked = true;
            reviveWait = 0;
            Note("revival asked for");
        }
        return true;
    }

    private void Enter(Game game)
    {
        stage = game;
        Sections.Add(Logo.gk_index);
        Say("section " + Logo.gk_index.ToString(CultureInfo.InvariantCulture));
        grid = WalkGrid.Of(game.gk_layer[game.map_index]);
        // The arena has no route: the bot goes where the enemies are.
        route = EndlessRun.In(engine.Scene) != null ? [] : routes.For(Logo.gk_index);
        waypoint = 1;
        hasPath = false;
        target = null;
        offerAsked = false;
        stuckCount = 0;
        unstick = 0;
    }

    /// <summary>Handles an open panel; true while one holds the bot's attention.</summary>
    private bool Panels(Game game)
    {
        if (game.ui_get.ActiveSelf)
        {
            // A notice (no advert to be had) sits above the offer: close it, then decline.
            if (AnyActive(game.other_layer))
            {
                TapTopmostClose();
                offerWait = OfferPatienceFrames;
                return true;
            }
            if (takeAdverts && !offerAsked)
            {
                offerAsked = true;
                offerWait = 0;
                if (!Tap(game.ui_get.Find("btn_video"))) offerAsked = false;
                return true;
            }
            // Waiting for the advert's reward to arrive; in the end, or without adverts, no thanks.
            if (++offerWait >= OfferPatienceFrames || !takeAdverts) Tap(game.ui_get.Find("btn_close"));
            return true;
        }
        offerAsked = false;
        return TapTopmostClose() || StagePause.Of(engine).IsStill;
    }

    private void Play(Game game)
    {
        if (!game.joysk.IsOn) return;
        var role = game.sp_role.GetRequiredBehaviour<Role>();
        var hero = Flat(game.sp_role.Transform.Position);
        if (Trace != null) NoteHits(game, hero);

        if (FleeBombs(game, hero)) return;
        if (!role.atk_ing && DodgeShots(game, hero)) return;

        if (--retargetIn <= 0)
        {
            retargetIn = TargetFrames;
            var was = target;
            target = ChooseTarget(game, hero);
            if (Trace != null && target != null && target != was)
                Note($"fight {target.GameObject.Name} at {Flat(target.Transform.Position)} from {hero}, hp {game.game_hp}, companions {Logo.get_bro_num}");
        }
        if (target != null && (target.GameObject.IsDestroyed || target.in_dead || !target.GameObject.ActiveInHierarchy)) target = null;
        if (target != null)
        {
            var at = Flat(target.Transform.Position);
            var origin = Flat(game.throwOrigin());
            // Walls stop knives: throw only along a clear line, else walk round to one.
            if (Vector2.Distance(origin, at) < ThrowReach && game.knifeCanReach(origin, at))
            {
                game.joysk.Release();
                if (!role.atk_ing) PressSpace();
                return;
            }
            Walk(game, hero, at);
            return;
        }

        while (waypoint < route.Length - 1 && Vector2.Distance(hero, route[waypoint]) < WaypointReach) waypoint++;
        Walk(game, hero, route[Math.Min(waypoint, route.Length - 1)]);
    }

    private int lastHp = -1;
    private int lastCompanions = -1;

    /// <summary>For the trace: each hit taken, with what stood nearest.</summary>
    private void NoteHits(Game game, Vector2 hero)
    {
        if ((game.game_hp < lastHp && lastCompanions == Logo.get_bro_num) || Logo.get_bro_num < lastCompanions)
        {
            var near = engine.Scene.FindByTag("enemy").OrderBy(e => Vector2.Distance(Flat(e.Transform.Position), hero)).FirstOrDefault();
            var distance = near == null ? 0f : Vector2.Distance(Flat(near.Transform.Position), hero);
            Note($"hit: health {game.game_hp}, companions {Logo.get_bro_num}; nearest {near?.Name} at {distance:0.0}");
        }
        lastHp = game.game_hp;
        lastCompanions = Logo.get_bro_num;
    }

    private static bool AnyActive(GameObject layer)
    {
        foreach (var c in layer.Children)
            if (c.ActiveInHierarchy) return true;
        return false;
    }

    private void PressSpace()
    {
        engine.Input.TapKey(Key.Space);
    }

    /// <summary>Kept from frame to frame, so that the search for a target allocates nothing.</summary>
    private readonly List<GameObject> enemyScratch = new(64);

    /// <summary>The enemy to fight: the nearest by way of walking among those near enough.</summary>
    private Enemy? ChooseTarget(Game game, Vector2 hero)
    {
        Enemy? best = null;
        var bestLength = EngagePath;
        engine.Scene.FindByTag("enemy", enemyScratch);
        foreach (var obj in enemyScratch)
        {
            if (obj.GetBehaviour<Enemy>() is not { in_dead: false } e) continue;
            var at = Flat(obj.Transform.Position);
            var straight = Vector2.Distance(hero, at);
            if (straight > EngageRange || straight > bestLength) continue;
            var length = grid!.Clear(hero, at) ? straight : grid.Path(hero, at, targetPath, EngagePath) ? WalkGrid.Length(targetPath) : float.MaxValue;
            if (length < bestLength)
            {
                best = e;
                bestLength = length;
            }
        }
        return best;
    }

    private bool FleeBombs(Game game, Vector2 hero)
    {
        Vector2? nearest = null;
        var nearestD = BombFear;
        foreach (var c in game.sp_layer.Children)
        {
            if (c.IsDestroyed || c.GetBehaviour<ZhaDan>() == null) continue;
            var at = Flat(c.Transform.Position);
            var d = Vector2.Distance(hero, at);
            if (d < nearestD)
            {
                nearest = at;
                nearestD = d;
            }
        }
        if (nearest is not { } bomb) return false;

        // The free direction that leads furthest from the bomb.
        var best = Vector2.Zero;
        var bestScore = float.MinValue;
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.PI / 8f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var to = hero + dir * 1.2f;
            if (!grid!.Clear(hero, to)) continue;
            var score = Vector2.Distance(to, bomb);
            if (score > bestScore)
            {
                bestScore = score;
                best = dir;
            }
        }
        if (best == Vector2.Zero) return false;
        game.joysk.Drag(best.X, best.Y);
        return true;
    }

    /// <summary>Steps sideways out of the way of an enemy knife that would hit.</summary>
    private bool DodgeShots(Game game, Vector2 hero)
    {
        var chest = hero + new Vector2(0f, 0.55f);
        Vector2? dodge = null;
        var soonest = ShotLookAhead;
        foreach (var c in game.sp_layer.Children)
        {
            if (c.IsDestroyed || c.GetBehaviour<BulletEnemy>() == null || c.GetBehaviour<Jianghu.Engine.Physics.Body2D>() is not { } body) continue;
            var v = body.Velocity;
            var speed2 = v.LengthSquared();
            if (speed2 < 0.01f) continue;
            var p = Flat(c.Transform.Position);
            var t = Vector2.Dot(chest - p, v) / speed2;
            if (t < 0f || t > soonest) continue;
            var closest = p + v * t;
            var miss = chest - closest;
            if (miss.Length() > ShotMiss) continue;
            // Away from the knife's line, on the side the hero already leans to.
            var side = new Vector2(-v.Y, v.X);
            if (Vector2.Dot(side, miss) < 0f) side = -side;
            side = Vector2.Normalize(side);
            if (!grid!.Clear(hero, hero + side * 0.8f)) side = -side;
            if (!grid.Clear(hero, hero + side * 0.8f)) continue;
            soonest = t;
            dodge = side;
        }
        if (dodge is not { } d) return false;
        game.joysk.Drag(d.X, d.Y);
        return true;
    }

    /// <summary>Steers towards <paramref name="goal"/> along a way round the walls.</summary>
    private void Walk(Game game, Vector2 hero, Vector2 goal)
    {
        if (unstick > 0)
        {
            unstick--;
            game.joysk.Drag(unstickDir.X, unstickDir.Y);
            return;
        }
        if (Vector2.Distance(hero, goal) < Arrived)
        {
            game.joysk.Release();
            return;
        }

        if (!hasPath || --replanIn <= 0 || Vector2.Distance(goal, pathGoal) > 0.5f)
        {
            hasPath = grid!.Path(hero, goal, path);
            pathGoal = goal;
            replanIn = ReplanFrames;
        }

        var aim = goal;
        if (hasPath)
        {
            // The furthest point of the way ahead that can be walked to straight.
            var nearestIndex = 0;
            var nearestD = float.MaxValue;
            for (var i = 0; i < path.Count; i++)
            {
                var d = Vector2.DistanceSquared(path[i], hero);
                if (d < nearestD) { nearestD = d; nearestIndex = i; }
            }
            aim = path[^1];
            for (var i = nearestIndex; i < path.Count; i++)
            {
                if (Vector2.Distance(path[i], hero) > LookAhead || !grid!.Clear(hero, path[i]))
                {
                    aim = path[Math.Max(nearestIndex, i - 1)];
                    break;
                }
            }
        }

        var dir = aim - hero;
        if (dir.LengthSquared() < 1e-6f) dir = goal - hero;
        var len = dir.Length();
        // Full speed until the last steps before the goal.
        var speed = Vector2.Distance(hero, goal) < 0.4f ? MathF.Max(0.3f, Vector2.Distance(hero, goal) / 0.4f) : 1f;
        game.joysk.Drag(dir.X / len * speed, dir.Y / len * speed);

        // A bot pressed against something that is not a door tries a step aside.
        if (++stuckCount >= StuckFrames)
        {
            if (Vector2.Distance(hero, stuckFrom) < StuckDistance && !AtDoor())
            {
                var side = new Vector2(-dir.Y, dir.X) / len * (jiggle.Next(2) == 0 ? 1f : -1f);
                unstickDir = Vector2.Normalize(side - dir / len * 0.5f);
                unstick = UnstickFrames;
                hasPath = false;
            }
            stuckFrom = hero;
            stuckCount = 0;
        }
    }

    // Room for a section's doors from the start: the check runs when the bot is stuck in the middle of play.
    private readonly List<RoomDoor> doors = new(32);

    private bool AtDoor()
    {
        doors.Clear();
        foreach (var root in engine.Scene.Roots) root.GetBehavioursInChildren(doors);
        foreach (var d in doors)
            if (d.GameObject.ActiveInHierarchy && d.open_state == 1) return true;
        return false;
    }

    // Buttons, pressed as a player presses them.

    /// <summary>Closes the topmost panel the player sees, if it has a close button; true when there is one.</summary>
    private bool TapTopmostClose()
    {
        if (engine.Ui.TopmostCloseButton() is not { } close) return false;
        Tap(close.GameObject);
        return true;
    }

    /// <summary>
    /// Taps the button where it is drawn, as a finger would, within one frame: only once it is the
    /// topmost thing there and past the guard of a panel just shown. True when the tap went out.
    /// </summary>
    private bool Tap(GameObject? obj)
    {
        if (obj?.GetBehaviour<UiButton>() is not { IsLive: true, Interactable: true } button) return false;
        var at = button.CanvasCentre;
        if (!ReferenceEquals(engine.Ui.HitTest(at), button) || engine.Ui.IsFresh(button)) return false;
        engine.Input.TapPointer(at);
        clickPause = ClickPauseFrames;
        if (Trace != null) Note("click " + obj.Parent?.Name + "/" + obj.Name);
        return true;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    // Kiting in the arena: keep the crowd at a knife's length, throw when one is in reach with room to
    // spare, step out of the way of whoever comes too close, and seek out the last of a wave.
    private const float KeepAway = 1.5f;         // nearer than this an enemy is stepped away from
    private const float ThreatRange = 3.5f;      // enemies within this weigh on the way out
    private const float ThrowMargin = 0.3f;      // throws only at enemies this far inside the knives' reach
    private const float FleeStep = 1f;           // a way out must be free of walls this far
    private const float HemmedIn = -0.35f;       // a best way out this bad: no way out, so fight
    private const float KiteRadius = 5f;         // beyond this from the middle, the way out leans back to it
    private const int FleeDirections = 16;
    private int waveSaid;

    /// <summary>Upgrades by how much a bot's run gains from them: more knives and reach kill sooner, a companion takes a hit.</summary>
    private static readonly EndlessUpgrade[] UpgradeOrder =
        [EndlessUpgrade.MoreKnives, EndlessUpgrade.LongerReach, EndlessUpgrade.Companion, EndlessUpgrade.ExtraHeart, EndlessUpgrade.FasterVolleys];

    // The cards' names made once: the bot looks for one every frame the choice stands open.
    private static readonly string[] UpgradeCards = [.. Enumerable.Range(0, EndlessUpgrades.Offered).Select(i => "btn_up" + i.ToString(CultureInfo.InvariantCulture))];

    /// <summary>The card of the most wanted upgrade on offer.</summary>
    private static GameObject? BestUpgrade(EndlessRun run)
    {
        var offered = run.offeredNow;
        var best = 0;
        for (var i = 1; i < offered.Length; i++)
            if (Array.IndexOf(UpgradeOrder, offered[i]) < Array.IndexOf(UpgradeOrder, offered[best])) best = i;
        return run.ui_upgrade.Find(UpgradeCards[best]);
    }

    /// <summary>The endless mode's play: throws at whoever is in reach, steps away from the near ones, seeks out the rest.</summary>
    private void Kite(Game game, EndlessRun run)
    {
        if (!game.joysk.IsOn) return;
        var role = game.sp_role.GetRequiredBehaviour<Role>();
        if (role.atk_ing) return;
        var hero = Flat(game.sp_role.Transform.Position);
        if (FleeBombs(game, hero)) return;
        if (DodgeShots(game, hero)) return;

        var origin = Flat(game.throwOrigin());
        // Backed against a wall the hand is at it, and a knife thrown from there ends at once.
        var handFree = grid!.IsFree(origin);
        var reach = Game.level_shoot_dis - ThrowMargin;
        var nearest = float.MaxValue;
        var nearestAt = hero;
        var inReach = false;
        foreach (var e in game.enemies)
        {
            if (e.in_dead || e.GameObject.IsDestroyed) continue;
            var at = Flat(e.Transform.Position);
            var d = Vector2.Distance(hero, at);
            if (d < nearest) (nearest, nearestAt) = (d, at);
            if (handFree && !inReach && Vector2.Distance(origin, at) < reach && game.knifeCanReach(origin, at)) inReach = true;
        }
        if (nearest == float.MaxValue)
        {
            // Between the wave's last and the next: back to the middle.
            Walk(game, hero, run.hero_start);
            return;
        }
        if (nearest < KeepAway)
        {
            var way = Flee(game, run, hero);
            // A hand at the wall throws nothing: then any way off it is better than standing.
            if (way > HemmedIn || (!handFree && way > float.MinValue)) return;
            // Hemmed in on every side: the throw strikes whoever touches the hero too.
            game.joysk.Release();
            PressSpace();
            return;
        }
        if (inReach)
        {
            game.joysk.Release();
            PressSpace();
            return;
        }
        // None in reach: go and find the nearest, round whatever stands between; off the wall first.
        Walk(game, hero, handFree ? nearestAt : run.hero_start);
    }

    /// <summary>
    /// Steps the free way that leads furthest from the near enemies, leaning back to the middle when
    /// far from it; returns how good that way was (below 0: enemies on it too).
    /// </summary>
    private float Flee(Game game, EndlessRun run, Vector2 hero)
    {
        var best = Vector2.Zero;
        var bestScore = float.MinValue;
        var toMiddle = run.hero_start - hero;
        var far = toMiddle.Length();
        var lean = far > KiteRadius ? toMiddle / far * MathF.Min(1f, (far - KiteRadius) / KiteRadius) : Vector2.Zero;
        for (var i = 0; i < FleeDirections; i++)
        {
            var a = i * MathF.Tau / FleeDirections;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Pressed to a wall the hero's own cell counts as blocked: only where the step leads must be free.
            if (!grid!.IsFree(hero + dir * (FleeStep / 2f)) || !grid.IsFree(hero + dir * FleeStep)) continue;
            var score = Vector2.Dot(dir, lean);
            foreach (var e in game.enemies)
            {
                if (e.in_dead || e.GameObject.IsDestroyed) continue;
                var to = Flat(e.Transform.Position) - hero;
                var d = to.Length();
                if (d > ThreatRange || d < 1e-3f) continue;
                var toward = Vector2.Dot(dir, to / d);
                if (toward > 0f) score -= toward / d;
            }
            if (score > bestScore)
            {
                bestScore = score;
                best = dir;
            }
        }
        if (best == Vector2.Zero) return float.MinValue;
        game.joysk.Drag(best.X, best.Y);
        return bestScore;
    }
}
