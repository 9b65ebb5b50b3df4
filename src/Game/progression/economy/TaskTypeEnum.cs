namespace Keldra.Core;

/// <summary>
/// Daily-task progress events. The names are also the event names daily-task definitions refer to,
/// so they must stay letter for letter.
/// </summary>
public enum TaskTypeEnum
{
    daily_activate_device = 0,
    daily_car_crash = 1,
    daily_drive_in_car = 2,
    daily_enter_in_channel = 3,
    daily_fill_scene_to_max = 4,
    daily_npc_command = 5,
    daily_place_object = 6,
    daily_reward = 7,
    expand_scene = 8,
}
