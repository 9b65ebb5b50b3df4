/*
 * Checks that the play scene comes up with a building placer on the player's camera and that
 * placing works against the real floor. The first test reads the placer's settings as the scene
 * leaves them. The second drives it in the order the placer is used: look down, select a part,
 * enter place mode, run frames, then inspect the preview.
 */
using Engine;
using Trellmark.Features.Runtime.Buildings.Placer.InputHandler;

namespace Quabo.Scenes.Tests;

public class PlaySceneBuildingTests : ScenesFixture
{
    [Fact]
    public void The_placer_rides_on_the_players_camera_ready_for_the_building_menu_without_shortcut_keys()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);

        var eye = GameObject.Find("Player")!.transform.Find("Main Camera")!;
        var placer = eye.GetComponent<BuildingPlacer>()!;
        Assert.Same(placer, BuildingPlacer.Instance);
        // Without an input handler component on the camera, build modes are not switched by keys
        // here.
        Assert.Null(eye.GetComponent<BaseInputHandler>());
        Assert.Same(eye.GetComponent<Camera>(), placer.m_RaycastSettings.m_Camera);
        Assert.Equal(BuildingPlacer.RaycastType.FIRST_PERSON_VIEW, placer.m_RaycastSettings.m_ViewType);
        Assert.Equal(BuildingPlacer.DetectionType.OVERLAP, placer.m_SnappingSettings.m_Type);
        Assert.Equal(20f, placer.m_SnappingSettings.m_MaxAngle);
        Assert.True(placer.m_SnappingSettings.m_LayerMask.Contains(LayerMask.NameToLayer("Socket")));
        Assert.Single(placer.m_AudioSettings.m_PlacingAudioClips);
        Assert.Single(placer.m_AudioSettings.m_DestroyAudioClips);
        Assert.Single(placer.m_AudioSettings.m_EditingAudioClips);
        Assert.Equal(BuildingPlacer.BuildMode.NONE, placer.GetBuildMode);
        // The first catalogue entry is chosen at start, so the menu's first placing has a part.
        Assert.Equal("foundation", placer.GetSelectedBuildingPart!.m_GeneralSettings.m_Identifier);
    }

    [Fact]
    public void In_place_mode_the_ghost_stands_on_the_laboratory_floor_in_front_of_the_player()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        var player = GameObject.Find("Player")!;
        // A pitch of 35 degrees points the view at the floor ahead, so the first-person raycast
        // has something to hit.
        player.GetComponent<Demo_FirstPersonCamera>()!.SetCameraRotation(new System.Numerics.Vector3(35f, 0f, 0f));
        var placer = BuildingPlacer.Instance!;
        // The part is selected before the mode changes, so the preview that appears is the crate
        // and not the foundation chosen at start.
        placer.SelectBuildingPart(BuildingManager.Instance!.GetBuildingPartByIdentifier("crate"));
        placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, true);
        Runtime.Frames(4);

        var ghost = placer.GetCurrentPreview!;
        Assert.Equal("crate(Clone)", ghost.name);
        // A collider was hit, so the ghost rests on something and does not merely hang in front of
        // the camera.
        Assert.NotNull(ghost.raycastedCollider);
        Assert.InRange(ghost.transform.position.Y, player.transform.position.Y - 0.3f, player.transform.position.Y + 0.3f);
        var ahead = ghost.transform.position - player.transform.position;
        // The forward vector has length 1, so the dot product is the distance ahead in metres:
        // more than half a metre in front, whatever the sideways offset.
        Assert.True(System.Numerics.Vector3.Dot(ahead, player.transform.forward) > 0.5f);
    }
}
