/*
 * Lays out a strip of road, two figures and the game's own camera rig, then hands them to a
 * Director that plays a fixed script. The Director's start uses the fields Build sets, and points
 * the rig's views at the girl. Each update advances one clock, moves her and fires at most one
 * cue. The step count is shared: it keeps the cues in order and also picks her speed.
 */
using System.Numerics;
using Strut.Content.Characters;
using Strut.Engine;

namespace Strut.Content.Rig;

/// <summary>
/// A small scene to look at the camera rig and the characters' poses: a stand-in girl runs down
/// a strip of road through both motion sets and the gown gait while the views switch, then the
/// male cheers, turns and runs off while she cries. Not part of the game.
/// </summary>
public static class RigLookScene
{
    public const string NAME = "RigLook";

    public static void Build(World world)
    {
        var sun = world.CreateNode("Sun");
        sun.LocalRotation = MathEx.Euler(50f, 30f, 0f);
        sun.AddComponent<DirectionalLight>();

        // The heights stack so the surfaces don't coincide: the ground's top is at 0, the road's
        // at 0.01, and the stripes reach 0.03.
        Box(world, "Ground", new Vector3(0f, -0.1f, 60f), new Vector3(60f, 0.2f, 200f), new Color(0.62f, 0.85f, 0.5f));
        Box(world, "Road", new Vector3(0f, -0.04f, 60f), new Vector3(5f, 0.1f, 200f), new Color(0.86f, 0.84f, 0.9f));
        for (int i = 0; i < 40; i++)
            Box(world, "Stripe", new Vector3(0f, 0.02f, i * 4f), new Vector3(0.2f, 0.02f, 1.5f), new Color(1f, 0.95f, 0.7f));

        var girl = MaleBuilder.BuildFigure(world, null, "Girl");
        var girlAnim = PoseRig.AttachGirl(girl);

        var male = MaleBuilder.Build(world, world.CreateNode("Goal"));
        // Matched to the script: she covers about 3 s x 3 + 6 s x 6 = 45 units before she stops,
        // 2.5 short of him.
        male.SetPosition(new Vector3(0.6f, 0f, 47.5f));
        male.SetRotation(MathEx.Euler(0f, 180f, 0f));

        var rig = CameraRigBuilder.Build(world, null);
        var director = world.CreateNode("Director").AddComponent<Director>();
        director.m_girl = girl;
        director.m_girlAnim = girlAnim;
        director.m_male = male;
        director.m_rig = rig;
    }

    private static void Box(World world, string name, Vector3 pos, Vector3 size, Color color)
    {
        var n = world.CreateNode(name);
        n.LocalPosition = pos;
        n.LocalScale = size;
        n.AddComponent<MeshRenderer>().SharedMaterial = new Material(name, color);
    }

    /// <summary>Plays the look script by elapsed time.</summary>
    public sealed class Director : Component
    {
        [Designer] public Node? m_girl;
        [Designer] public AnimController? m_girlAnim;
        [Designer] public MaleController? m_male;
        [Designer] public GameCamera? m_rig;
        private float m_time;
        private int m_step;

        private void Ask(AnimController.AnimState s) => m_girlAnim!.SetAnimation(s, false, false, 0.1f, null, 0f, false, false);

        protected override void OnStart()
        {
            // The rig is built with no targets, so every view needs her before the script switches
            // to it.
            for (int i = 0; i < (int)VirtualCameraType.MAX; i++)
            {
                m_rig!.SetFollowVirtualCamera((VirtualCameraType)i, m_girl);
                m_rig.SetLookAtVirtualCamera((VirtualCameraType)i, m_girl);
            }
            Ask(AnimController.AnimState.FeelBlueMove);
        }

        protected override void OnUpdate()
        {
            m_time += Time.DeltaTime;
            // Step 1 is reached at 3 s and step 5 at 9 s, so cues added or removed before those
            // shift her speed changes too.
            float speed = m_step < 1 ? 3f : (m_step < 5 ? 6f : 0f);
            m_girl!.Position += new Vector3(MathF.Sin(m_time * 1.3f) * 0.02f, 0f, speed * Time.DeltaTime);
            // Earliest first, one cue a frame: if a long frame jumps from 2 s to 6 s, the 3 s cue
            // fires now and the 5 s cue next frame.
            if (Due(3f)) Ask(AnimController.AnimState.NormalMove);
            else if (Due(5f)) m_rig!.SetCameraView(VirtualCameraType.Gate);
            else if (Due(6.5f)) m_rig!.SetCameraView(VirtualCameraType.Normal);
            else if (Due(7f)) m_girlAnim!.SetLayerWeight(PoseRig.OVERRIDE_LAYER, 1f);
            else if (Due(9f)) { Ask(AnimController.AnimState.NormalIdle); m_rig!.SetCameraView(VirtualCameraType.GoalSuccess1); m_male!.SetAnimation(AnimController.AnimState.Happy, null); }
            else if (Due(10f)) Ask(AnimController.AnimState.Happy);
            else if (Due(11.5f)) { m_rig!.SetCameraView(VirtualCameraType.GoalFailed); m_male!.SetAnimation(AnimController.AnimState.Turn, null); StartTask(m_male.MovePositionAsync(m_male.GetPosition(), m_male.GetPosition() + new Vector3(3f, 0f, 8f), 1f, 0.25f, null)); }
            else if (Due(12.5f)) Ask(AnimController.AnimState.Cry);
        }

        /// <summary>
        /// True once per cue: firing raises the step to the cue's own number, which blocks it from
        /// then on.
        /// </summary>
        private bool Due(float at)
        {
            if (m_time < at || m_step >= Steps(at)) return false;
            m_step++;
            return true;
        }

        /// <summary>
        /// Each cue's place in the script. The times must equal those in OnUpdate exactly, as an
        /// unlisted one counts as 8.
        /// </summary>
        private static int Steps(float at) => at switch { 3f => 1, 5f => 2, 6.5f => 3, 7f => 4, 9f => 5, 10f => 6, 11.5f => 7, _ => 8 };
    }
}
