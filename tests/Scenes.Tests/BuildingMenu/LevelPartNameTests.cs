/*
 * Checks that a crate placed by the level shows its translated catalogue name, both under the play
 * mode aim and in edit selection. The test starts the scene, compares the names of the level's
 * parts with their catalogue entries, then stands the player before a crate and reads the info
 * label in both modes.
 */
using System.Numerics;
using Engine;
using Keldra.Interactions;
using TestSupport;

namespace Quabo.Scenes.Tests.BuildingMenu;

public class LevelPartNameTests : ScenesFixture
{
    static void StartPlay()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene();
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true }, 1200);
        Runtime.FramesUntil(() => !SaveController.IsLoading && SaveController.Instance is { IsSettling: false }, 600);
        Runtime.Frames(30);
    }

    /// <summary>
    /// Puts the key down in the next frame and up in the one after, then runs past both, so the
    /// caller sees the result of a complete press.
    /// </summary>
    static void Press(string key)
    {
        int now = Time.frameCount;
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Parse($"{now + 1} key down {key}\n{now + 2} key up {key}")));
        Runtime.Frames(6);
    }

    [Theory]
    [InlineData("Crate1")]
    [InlineData("Crate3")]
    public void A_level_crate_shows_its_catalogue_name_when_aimed_at_in_play_and_in_edit_selection(string crateName)
    {
        using var _ = MainThread.Use();
        StartPlay();
        var hall = GameObject.Find("Level")!.transform.Find("TestHall")!;
        var catalogueName = BuildingManager.Instance!.GetBuildingPartByIdentifier("crate")!.m_GeneralSettings.m_Name;
        var shown = LocalizationManager.GetTranslation(catalogueName, "");
        // An empty expected text would let an empty label pass below.
        Assert.NotEqual("", shown);
        // Every part the level places carries the name of its catalogue entry (crates, the impact corner's boxes).
        foreach (var part in GameObject.Find("Level")!.GetComponentsInChildren<BuildingPart>(true))
        {
            // Copies of a catalogue part carry its identifier; the level's own crates and boxes only their type.
            var id = part.m_GeneralSettings.m_Identifier;
            // The identifier is tried first. The type serves when the identifier is empty and also
            // when it finds no entry.
            var entry = (string.IsNullOrEmpty(id) ? null : BuildingManager.Instance.GetBuildingPartByIdentifier(id))
                ?? BuildingManager.Instance.GetBuildingPartByCategory(part.m_GeneralSettings.m_Type);
            Assert.NotNull(entry);
            Assert.Equal(entry!.m_GeneralSettings.m_Name, part.m_GeneralSettings.m_Name);
        }

        // Two metres in front of the crate, looking at it.
        var crate = hall.Find(crateName)!;
        var player = GameObject.Find("Player")!;
        // The body is moved directly and the view set by hand; the five frames that follow let the
        // aim find the crate and the label update.
        player.GetComponent<Rigidbody>()!.position = crate.position + new Vector3(0f, -0.5f, -2f);
        player.GetComponent<Demo_FirstPersonCamera>()!.SetCameraRotation(new Vector3(25f, 0f, 0f));
        Runtime.Frames(5);
        var info = EngineObject.FindFirstObjectByType<InteractableInfo>()!;
        Assert.Equal(shown, info.lblInfo!.text);

        Press("I");
        Assert.True(BuildingPlacer.Instance!.HasPreview(), "the edit selection finds no crate");
        // The preview must be the crate itself, not a copy of it.
        Assert.Same(crate.gameObject, BuildingPlacer.Instance.GetCurrentPreview!.gameObject);
        Runtime.Frames(2);
        Assert.Equal(shown, info.lblInfo.text);
    }
}
