using System.Collections;
using System.Numerics;
using Analytics;
using Strut.Engine;

/// <summary>
/// The two scripted endings of a play, frame tasks of the main loop. Success: both walk to their
/// meeting places side by side, the girl turns about, both are happy, the overlook camera travels
/// its dolly path and the clear result opens (a clear of the last stage is counted and saved, the
/// first one also sends the level event). Failure: the male turns and runs off, she turns about and
/// cries, the failure result opens. Timings are fixed here, not designer data.
/// </summary>
public sealed partial class GameMain
{
    private const float SUCCESS_GIRL_WALK_TIME = 1.0f;
    private const float SUCCESS_MALE_WALK_TIME = 0.5f;
    private const float SUCCESS_MALE_WALK_DELAY = 0.5f;
    private const float SUCCESS_TURN_TIME = 0.5f;
    private const float SUCCESS_DOLLY_SPEED = 0.1f;
    private const float SUCCESS_OPEN_RESULT_TIME = 0.5f;
    private const float FAILED_WAIT_TIME = 0.25f;
    private const float FAILED_MALE_RUN_TIME = 1.0f;
    private const float FAILED_TURN_TIME = 1.18f;

    private static readonly Quaternion s_turnStartRot = MathEx.Euler(0f, 0f, 0f);
    private static readonly Quaternion s_turnEndRot = MathEx.Euler(0f, 180f, 0f);

    private IEnumerator StartSuccessDirectionAsync()
    {
        var goal = m_stage!.Goal!;
        var maleCtrl = goal.MaleController!;
        var camera = m_gameCamera;
        var player = m_player!;

        goal.PlayGoalEffect();
        camera?.SetCameraView(VirtualCameraType.GoalSuccess1);
        player.SetModelMoveAnimation();
        AddSubDirectionTask(player.MovePositionAsync(goal.GirlStartPoint!.Position, goal.GirlSuccessStartPoint!.Position, SUCCESS_GIRL_WALK_TIME, 0f, null));
        maleCtrl.SetAnimation(AnimController.AnimState.Move, null);
        AddSubDirectionTask(maleCtrl.MovePositionAsync(goal.MaleStartPoint!.Position, goal.MaleSuccessStartPoint!.Position, SUCCESS_MALE_WALK_TIME, SUCCESS_MALE_WALK_DELAY, null));
        yield return StartTask(UpdateSubDirectionTaskListAsync());

        maleCtrl.SetAnimation(AnimController.AnimState.Idle, null);

        if (camera != null)
        {
            var path = goal.OverlookDollyPath;
            camera.SetDollyPathViertualCamera(VirtualCameraType.GoalSuccess2, path);
            camera.SetDollyPathPositionVirtualCamera(VirtualCameraType.GoalSuccess2, 0f);
            camera.SetFollowVirtualCamera(VirtualCameraType.GoalSuccess2, path?.Node);
            camera.SetLookAtVirtualCamera(VirtualCameraType.GoalSuccess2, path?.Node);
            camera.SetCameraView(VirtualCameraType.GoalSuccess2);
        }

        // The timer is advanced before the rotation is written, so the last write is the full half turn.
        float elapsedTime = 0f;
        float duration = SUCCESS_TURN_TIME;
        while (elapsedTime <= duration)
        {
            elapsedTime += Time.DeltaTime;
            player.MyTransform.LocalRotation = MathEx.Nlerp(s_turnStartRot, s_turnEndRot, elapsedTime / duration);
            yield return null;
        }

        player.SetModelAnimation(AnimController.AnimState.Happy, null);
        maleCtrl.SetAnimation(AnimController.AnimState.Happy, null);

        bool isOpenResult = false;
        elapsedTime = 0f;
        while (true)
        {
            elapsedTime += Time.DeltaTime;
            camera?.SetDollyPathPositionVirtualCamera(VirtualCameraType.GoalSuccess2, elapsedTime * SUCCESS_DOLLY_SPEED);
            if (!isOpenResult && elapsedTime >= SUCCESS_OPEN_RESULT_TIME)
            {
                OpenClearResult();
                isOpenResult = true;
            }
            yield return null;
        }
    }

    private void OpenClearResult()
    {
        PlaySuccessEffect();
        SoundSE.Instance?.Play(GameDefine.SE_CLEAR);
        m_resultUI?.StartClearAct(null);
        CountLastStageClear(World);
    }

    /// <summary>A clear of the last stage: the first one is sent to the services, every one is counted and saved.</summary>
    internal static void CountLastStageClear(World world)
    {
        var gameParam = GameParam.Instance;
        if (gameParam == null || !gameParam.IsReachingProgressStageMax()) return;
        var saveManager = SaveDataManager.Instance;
        if (saveManager == null) return;
        // The first clear is decided with the count on disk under the save folder's lock, so
        // copies of the game clearing at once send the event once and lose no clear.
        saveManager.AddClearAndSave(s_sendLevelClear);
    }

    private static readonly Action s_sendLevelClear = SendLevelClear;

    private static void SendLevelClear()
    {
        EventSender.Instance?.SendLevelClear(GameParam.Instance?.CurrentStage ?? 0, 0);
        World.Current.Log.Info("Send Log");
    }

    private IEnumerator StartFailedDirectionAsync()
    {
        var goal = m_stage!.Goal!;
        var maleCtrl = goal.MaleController!;
        var player = m_player!;

        float elapsedTime = 0f;
        float duration = FAILED_WAIT_TIME;
        SoundSE.Instance?.Play(GameDefine.SE_MALE_FAILED_RUN);
        maleCtrl.SetAnimation(AnimController.AnimState.Turn, null);
        while (elapsedTime <= duration)
        {
            elapsedTime += Time.DeltaTime;
            yield return null;
        }

        m_gameCamera?.SetCameraView(VirtualCameraType.GoalFailed);
        yield return maleCtrl.MovePositionAsync(goal.MaleStartPoint!.Position, goal.MaleFailedEndPoint!.Position, FAILED_MALE_RUN_TIME, 0f, null);

        elapsedTime = 0f;
        duration = FAILED_TURN_TIME;
        player.SetModelAnimation(AnimController.AnimState.Turn, null);
        while (elapsedTime <= duration)
        {
            elapsedTime += Time.DeltaTime;
            player.MyTransform.LocalRotation = MathEx.Nlerp(s_turnStartRot, s_turnEndRot, elapsedTime / duration);
            yield return null;
        }

        player.SetModelAnimation(AnimController.AnimState.Cry, null);
        m_resultUI?.StartFailedAct(null);
        SoundSE.Instance?.Play(GameDefine.SE_MISS);
    }
}
