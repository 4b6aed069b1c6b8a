using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public class AnimationCurveTests
{
    public static TheoryData<string, float, float> Cases => new()
    {
        // Held at the ends, whatever lies beyond them.
        { "linear", -1f, 0f },
        { "linear", 0.25f, 0.25f },
        { "linear", 5f, 1f },
        { "linear", float.NaN, 0f },
        // At rest at both ends, half way in the middle, slower than a line near the start.
        { "ease", 0.5f, 0.5f },
        { "ease", 0.1f, 0.028f },
        // An infinite tangent holds the left value up to the next key.
        { "step", 0.99f, 0f },
        { "step", 1f, 1f },
        { "empty", 0.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EvaluatesBetweenAndBeyondItsKeys(string kind, float time, float expected)
    {
        var curve = kind switch
        {
            "linear" => AnimationCurve.Linear(0, 0, 1, 1),
            "ease" => AnimationCurve.EaseInOut(0, 0, 1, 1),
            "step" => new AnimationCurve(new Keyframe(0, 0, 0, float.PositiveInfinity), new Keyframe(1, 1)),
            _ => new AnimationCurve(),
        };
        Assert.Equal(expected, curve.Evaluate(time), 3);
    }

    [Fact]
    public void KeysStayInTimeOrderAndAKeyAtTheSameTimeReplacesTheOld()
    {
        var curve = new AnimationCurve();
        curve.AddKey(2, 4);
        curve.AddKey(0, 0);
        curve.AddKey(1, 9);
        curve.AddKey(1, 1);
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.time));
        Assert.Equal(1f, curve.Evaluate(1f));
    }
}
