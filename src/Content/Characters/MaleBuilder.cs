// STUB: owned by animcam; replaced at merge.
using Strut.Engine;

namespace Strut.Content.Characters;

public static class MaleBuilder
{
    public static Node Build(World world, Node parent)
    {
        var male = world.CreateNode("Male", parent);
        var anim = male.AddComponent<AnimController>();
        var ctrl = male.AddComponent<MaleController>();
        ctrl.m_myTransform = male;
        ctrl.m_animController = anim;
        return male;
    }
}
