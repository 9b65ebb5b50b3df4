using System.Numerics;
using Engine;

namespace Quabo.Scenes.Tests;

/// <summary>The player in the play scene holding W from the start, as a person at the keyboard would.</summary>
public class PlaySceneWalkTests : ScenesFixture
{
    // Pixels to the right, turned while walking once the player is through the hall's door and in the open.
    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    [InlineData(300f)]
    [InlineData(450f)]
    public void Holding_W_covers_five_metres_in_each_second_straight_or_turned_right(float pixels)
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(30);
        var player = GameObject.Find("Player")!;

        InputFeed.SetKey(Key.W, true);
        Runtime.Frames(75);
        // The pointer starts in the top-left corner; a move from there turns the view by its length.
        InputFeed.SetMousePosition(new Vector2(pixels, 0f));
        var at = new Vector3[3];
        for (int second = 0; second < 3; second++)
        {
            Runtime.Frames(60);
            at[second] = player.transform.position;
        }
        InputFeed.SetKey(Key.W, false);

        float yaw = QuaternionUtil.ToEuler(player.transform.rotation).Y;
        Assert.Equal(pixels * 0.2f, yaw, 1);
        Assert.InRange(Flat(at[1] - at[0]), 4.9f, 5.1f);
        Assert.InRange(Flat(at[2] - at[1]), 4.9f, 5.1f);
    }

    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
