using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>A room: owns one door, which stays open for the rest of the run once it has opened.</summary>
public class Room : Behaviour
{
    public GameObject sp_door = null!;

    protected override void OnStart()
    {
        sp_door.SetActive(true);
        if (Logo.door_open[sp_door.GetRequiredBehaviour<RoomDoor>().door_index] == 1)
            sp_door.SetActive(false);
    }
}
