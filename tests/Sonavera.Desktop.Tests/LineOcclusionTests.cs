using System.Numerics;

namespace Sonavera.Desktop.Tests;

/// <summary>Which points of a line the globe hides: only those the sight line reaches after entering the ball.</summary>
public class LineOcclusionTests
{
    [Theory]
    // point, hidden from an eye 10 units out on +z, by a unit ball at the origin
    [InlineData(0f, 0f, 1.004f, false)]     // facing the eye
    [InlineData(0f, 0f, -1.004f, true)]     // straight behind
    [InlineData(0.99f, 0f, 0.15f, false)]   // just in front of the limb (which lies at z = 0.1 from here)
    [InlineData(1.004f, 0f, 0f, true)]      // just behind it
    [InlineData(3f, 0f, -1f, false)]        // behind the centre but beside the ball
    [InlineData(0f, 0f, 5f, false)]         // between the eye and the ball
    [InlineData(0f, 0f, 20f, false)]        // behind the eye
    public void A_point_is_hidden_only_behind_the_ball(float x, float y, float z, bool hidden)
    {
        var marks = new bool[1];
        Assert.True(QuadBatches.MarkHidden([new Vector3(x, y, z)], Vector3.Zero, 1f, new Vector3(0, 0, 10), marks));
        Assert.Equal(hidden, marks[0]);
    }

    [Fact]
    public void Nothing_is_hidden_from_an_eye_inside_the_ball()
    {
        var marks = new bool[1];
        Assert.False(QuadBatches.MarkHidden([new Vector3(0, 0, -1.5f)], Vector3.Zero, 2f, new Vector3(0, 0, 1), marks));
        Assert.False(marks[0]);
    }
}
