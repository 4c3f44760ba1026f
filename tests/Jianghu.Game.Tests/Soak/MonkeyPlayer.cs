using System.Numerics;
using Jianghu.Engine.Adverts;
using Jianghu.Engine.Input;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game.Tests.Soak;

/// <summary>
/// A seeded player that does, a frame at a time, what a restless player might: presses whatever
/// button is on top where it presses, taps anywhere, presses Esc and Space, drags the joystick about,
/// chases enemies, heads for a companion, a pickup or a scene trigger, and watches adverts to the end
/// or closes them early.
/// It acts only through the screen and the controls: buttons, pointer, keys, joystick, advert close.
/// </summary>
public sealed class MonkeyPlayer
{
    private enum Move { Still, Wander, SeekEnemy, SeekPlace }

    /// <summary>The frame time of a 60 Hz display, which most frames have.</summary>
    private const float TypicalFrame = 1f / 60f;
    private const int RecentKept = 40;

    // Chances per frame.
    private const double TitlePress = 0.05, TitleTap = 0.01, TitleEscape = 0.003;
    private const double PanelPress = 0.06, PanelTap = 0.005, PanelEscape = 0.005;
    private const double PlayPress = 0.003, PlayTap = 0.002, PlaySpace = 0.03;
    private const double WatchAdvertToEnd = 0.5;

    /// <summary>An enemy this close (world units) gets struck at now and then, whatever the player is up to.</summary>
    private const float StrikeReach = 1.6f;
    private const double StrikeChance = 0.15;

    /// <summary>After this long in one stage the player mostly heads for the way out.</summary>
    private const int RestlessAfterFrames = (int)(60 / TypicalFrame);

    private readonly SoakRig rig;
    private readonly Random rng;
    private readonly List<UiElement> drawList = new();
    private readonly List<UiButton> candidates = new();
    private readonly Queue<string> recent = new();
    private readonly Dictionary<int, MapGrid> grids = new();

    private Vector2? pointerHeldAt;
    private ShowingAdvert? advert;
    private int closeAdvertIn;

    private Game? stage;
    private int stageFrames;
    private Move move;
    private int moveLeft;
    private Vector2 heading;
    private GameObject? enemy;
    private int[]? field;
    private MapGrid? grid;
    private int bestDistance, sinceProgress;

    public MonkeyPlayer(SoakRig rig, int seed)
    {
        this.rig = rig;
        rng = new Random(seed);
    }

    public int Presses { get; private set; }
    public int AdvertsWatched { get; private set; }
    public int AdvertsClosedEarly { get; private set; }

    /// <summary>The last things the player did, newest last, for a failure message.</summary>
    public string Recent => string.Join("\n", recent);

    /// <summary>Decides this frame's input; the rig's frame then runs it.</summary>
    public void Act()
    {
        var ad = rig.Ads.Current;
        if (ad != null)
        {
            WatchAdvert(ad);
            return;
        }
        advert = null;

        if (pointerHeldAt is { } at)
        {
            rig.Engine.Input.SetPointer(at, held: false);
            pointerHeldAt = null;
        }

        if (rig.Title != null) OnTitle();
        else if (rig.Stage is { } g) OnStage(g);
    }

    private void WatchAdvert(ShowingAdvert ad)
    {
        if (!ReferenceEquals(ad, advert))
        {
            advert = ad;
            closeAdvertIn = rng.NextDouble() < WatchAdvertToEnd ? -1 : rng.Next(1, Math.Max(2, (int)(ad.Duration / TypicalFrame)));
            Note($"advert {ad.Kind} \"{ad.Placement}\" " + (closeAdvertIn < 0 ? "watched" : $"closed after {closeAdvertIn} frames"));
            if (closeAdvertIn < 0) AdvertsWatched++;
            else AdvertsClosedEarly++;
        }
        if (closeAdvertIn > 0 && --closeAdvertIn == 0) rig.Ads.CloseEarly();
    }

    private void OnTitle()
    {
        stage = null;
        var r = rng.NextDouble();
        if (r < TitlePress) PressButton();
        else if (r < TitlePress + TitleTap) TapAnywhere();
        else if (r < TitlePress + TitleTap + TitleEscape) PressKey(Key.Escape);
    }

    private void OnStage(Game g)
    {
        if (!ReferenceEquals(g, stage))
        {
            stage = g;
            stageFrames = 0;
            grid = null;
            NewMove(g);
        }
        stageFrames++;

        var r = rng.NextDouble();
        if (rig.Engine.Time.TimeScale == 0f || g.ui_get.ActiveSelf || g.other_layer.Children.Count > 0)
        {
            // A panel is up: read it, then press something on it.
            if (r < PanelPress) PressButton();
            else if (r < PanelPress + PanelTap) TapAnywhere();
            else if (r < PanelPress + PanelTap + PanelEscape) PressKey(Key.Escape);
            return;
        }
        if (r < PlayPress) PressButton();
        else if (r < PlayPress + PlayTap) TapAnywhere();
        else if (r < PlayPress + PlayTap + PlaySpace) PressKey(Key.Space);
        else if (stageFrames % 5 == 0 && rng.NextDouble() < StrikeChance * 5 && NearestEnemy(HeroAt(g)) is { } near
                 && Vector2.Distance(At(near), HeroAt(g)) < StrikeReach)
            PressKey(Key.Space);
        Steer(g);
    }

    // ---- the screen ----------------------------------------------------------------------------

    /// <summary>Presses one of the buttons that would take a press at their centre: live, interactable and on top.</summary>
    private void PressButton()
    {
        var ui = rig.Engine.Ui;
        ui.CollectDrawList(drawList);
        candidates.Clear();
        foreach (var e in drawList)
            if (e is UiButton { Interactable: true, IsLive: true } b && ReferenceEquals(ui.HitTest(b.CanvasCentre), b))
                candidates.Add(b);
        drawList.Clear();
        if (candidates.Count == 0) return;
        var button = candidates[rng.Next(candidates.Count)];
        Presses++;
        if (rng.NextDouble() < 0.5)
        {
            Note("click " + PathOf(button.GameObject));
            button.Click();
        }
        else
        {
            Note("tap " + PathOf(button.GameObject));
            HoldPointer(button.CanvasCentre);
        }
    }

    private void TapAnywhere()
    {
        var at = new Vector2((float)(rng.NextDouble() - 0.5) * Canvas.ReferenceWidth, (float)(rng.NextDouble() - 0.5) * Canvas.ReferenceHeight);
        Note($"tap at ({at.X:F0}, {at.Y:F0})");
        HoldPointer(at);
    }

    /// <summary>Puts the pointer down this frame; the next frame lets go, so a button under it is clicked.</summary>
    private void HoldPointer(Vector2 at)
    {
        rig.Engine.Input.SetPointer(at, held: true);
        pointerHeldAt = at;
    }

    private void PressKey(Key key)
    {
        Note("key " + key);
        rig.Engine.Input.PressKey(key);
        rig.Engine.Input.ReleaseKey(key);
    }

    // ---- the joystick --------------------------------------------------------------------------

    private void NewMove(Game g)
    {
        var restless = stageFrames > RestlessAfterFrames;
        var r = rng.NextDouble();
        move = restless
            ? (r < 0.7 ? Move.SeekPlace : r < 0.85 ? Move.SeekEnemy : Move.Wander)
            : (r < 0.15 ? Move.Still : r < 0.5 ? Move.Wander : r < 0.75 ? Move.SeekEnemy : Move.SeekPlace);
        switch (move)
        {
            case Move.Still:
                moveLeft = rng.Next(10, 50);
                g.joysk.Release();
                break;
            case Move.Wander:
                moveLeft = rng.Next(15, 100);
                heading = Direction(rng.NextDouble() * Math.PI * 2);
                break;
            case Move.SeekEnemy:
                moveLeft = rng.Next(100, 400);
                enemy = null;
                break;
            case Move.SeekPlace:
                moveLeft = 1500;
                if (!AimAtPlace(g, wayOut: restless || rng.NextDouble() < 0.5)) move = Move.Wander;
                break;
        }
        Note($"move {move} for {moveLeft} frames");
    }

    private void Steer(Game g)
    {
        if (--moveLeft <= 0) NewMove(g);
        var hero = HeroAt(g);
        switch (move)
        {
            case Move.Still:
                return;
            case Move.Wander:
                if (rng.NextDouble() < 0.05) heading = Rotate(heading, (rng.NextDouble() - 0.5) * 1.5);
                Drag(g, heading);
                return;
            case Move.SeekEnemy:
                if (enemy == null || !enemy.ActiveInHierarchy || moveLeft % 10 == 0) enemy = NearestEnemy(hero);
                if (enemy == null) { moveLeft = 0; return; }
                var to = At(enemy) - hero;
                if (to.LengthSquared() > 1e-4f) Drag(g, Rotate(Vector2.Normalize(to), (rng.NextDouble() - 0.5) * 0.6));
                return;
            case Move.SeekPlace:
                var next = grid!.NextWaypoint(field!, hero, lookAhead: 6);
                if (next == null) { moveLeft = 0; return; }
                var way = next.Value - hero;
                if (way.LengthSquared() > 1e-4f) Drag(g, Rotate(Vector2.Normalize(way), (rng.NextDouble() - 0.5) * 0.35));
                // Stuck (a crowd of enemies, a closed door that takes a while): give it up after a time.
                var d = grid.DistanceAt(field!, hero);
                if (d >= 0 && d < bestDistance) { bestDistance = d; sinceProgress = 0; }
                else if (++sinceProgress > 600) moveLeft = 0;
                return;
        }
    }

    /// <summary>Picks a scene trigger (the way out) or a companion or pickup still on the map, and the way there.</summary>
    private bool AimAtPlace(Game g, bool wayOut)
    {
        var map = g.gk_layer[g.map_index];
        if (!grids.TryGetValue(g.map_index, out grid))
        {
            grid = MapGrid.Build(map);
            grids[g.map_index] = grid;
        }
        var places = new List<GameObject>();
        map.CollectDepthFirst(places, activeOnly: true);
        places.RemoveAll(o => wayOut ? o.GetBehaviour<CS>() == null : o.GetBehaviour<BroMap>() == null && o.GetBehaviour<SpItem>() == null);
        if (places.Count == 0) return false;
        var place = places[rng.Next(places.Count)];
        if (place.GetBehaviour<Collider2D>() is not { } area) return false;
        var at = new Vector2(area.Transform.Position.X, area.Transform.Position.Y) + area.Offset;
        Vector2 lo, hi;
        if (area.Shape == ColliderShape.Polygon)
        {
            lo = hi = at + area.Points[0];
            foreach (var p in area.Points) { lo = Vector2.Min(lo, at + p); hi = Vector2.Max(hi, at + p); }
        }
        else
        {
            var half = area.Shape == ColliderShape.Box ? area.Size / 2f : new Vector2(area.Radius);
            (lo, hi) = (at - half, at + half);
        }
        field = grid.DistancesTo(lo, hi);
        bestDistance = int.MaxValue;
        sinceProgress = 0;
        Note($"head for {place.Name}");
        return true;
    }

    private GameObject? NearestEnemy(Vector2 hero)
    {
        GameObject? best = null;
        var bestD = float.MaxValue;
        foreach (var e in rig.Engine.Scene.FindByTag("enemy"))
        {
            var d = Vector2.DistanceSquared(At(e), hero);
            if (d < bestD) { bestD = d; best = e; }
        }
        return best;
    }

    private static Vector2 HeroAt(Game g) => At(g.sp_role);

    private static Vector2 At(GameObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);

    private void Drag(Game g, Vector2 dir) => g.joysk.Drag(dir.X, dir.Y);

    private static Vector2 Direction(double angle) => new((float)Math.Cos(angle), (float)Math.Sin(angle));

    private static Vector2 Rotate(Vector2 v, double angle)
    {
        var (s, c) = ((float)Math.Sin(angle), (float)Math.Cos(angle));
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private static string PathOf(GameObject obj)
    {
        var path = obj.Name;
        for (var p = obj.Parent; p != null; p = p.Parent) path = p.Name + "/" + path;
        return path;
    }

    private void Note(string what)
    {
        recent.Enqueue($"[{rig.Engine.Time.FrameCount}] {rig.SceneName}: {what}");
        while (recent.Count > RecentKept) recent.Dequeue();
    }
}
