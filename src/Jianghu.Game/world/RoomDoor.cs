using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// A solid door that opens once the hero has pushed against it long enough: the lock sign shows while
/// the hero waits and the bar's horizontal scale shows how much of the wait is done.
/// </summary>
public class RoomDoor : Behaviour
{
    private const float WaitTime = 5f;
    private const float WaitTimeWithKey = 1f;

    public GameObject img_lock = null!;
    public GameObject img_bar = null!;
    public int door_index;
    internal float need_open_time;
    internal float open_time;
    internal int open_state;

    protected override void OnStart()
    {
        img_lock.SetActive(false);
        need_open_time = WaitTime;
        open_time = 0f;
        open_state = 0;
    }

    protected override void OnCollisionBegin(GameObject other)
    {
        if (other.Tag != "role") return;
        img_lock.SetActive(true);
        open_state = 1;
        ShowProgress();
    }

    protected override void OnCollisionEnd(GameObject other)
    {
        if (other.Tag != "role") return;
        img_lock.SetActive(false);
        open_time = 0f;
        open_state = 0;
    }

    private const string OpenSound = "door";

    protected override void OnFixedStep()
    {
        if (open_state != 1) return;
        if (Logo.item_get[0] == 1) need_open_time = WaitTimeWithKey;
        open_time += Time.DeltaTime;
        if (StepTimer.Reached(open_time, need_open_time))
        {
            open_time = need_open_time;
            open_state = 2;
            Logo.door_open[door_index] = 1;
            GameSound.Play(Engine.Audio, OpenSound);
            GameObject.SetActive(false);
        }
        ShowProgress();
    }

    private void ShowProgress() => img_bar.Transform.LocalScale = new Vector3(open_time / need_open_time, 1f, 1f);
}
