using Velmora.Engine;

namespace Velmora.Spells;

/// <summary>Sends out launched balls from the human's base castle; each takes the first enemy cube it meets and the cubes around it.</summary>
public class BallLauncherSpell : SpellEffect
{
    /// <summary>Balls per cast.</summary>
    public int ballNum;
    public Template<ExplodableUnit>? ballTemplate;

    public override void Activate()
    {
        var p = Human();
        if (p is null || ballTemplate is null) return;
        for (int i = 0; i < ballNum; i++)
        {
            var ball = ballTemplate.Instantiate(p.World);
            ball.Init(p);
        }
    }

    public override void Deactivate() { }
}
