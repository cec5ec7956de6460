/// <summary>
/// Path following and steering: the runner walks the cross-section lines of its stages without
/// physics, placed across each line by its steer value, and eases its body toward that point.
/// </summary>
public sealed partial class Player
{
    public void SetCameraSetting(CameraSetting setting) => cameraSetting = setting;

    public void SetSteer(float playerSteer)
    {
        this.playerSteer = playerSteer;
        tempSteer = playerSteer;
    }

    public void SnapSteer(float machineX)
    {
        if (machineX == -1f)
        {
            // One step below the lane value, so a later lane snap keeps it in the same lane.
            playerSteer = 0.6666666f;
            tempSteer = 0.6666666f;
        }
        else
        {
            tempSteer = playerSteer;
        }
    }

    /// <summary>Advances the path timer, unless a wall stands straight ahead.</summary>
    public void DoTime()
    {
        if (cCollider != null && cCollider.hitWallForward) return;
        var stage = CurrentStage;
        var setup = gameManager.GameSetup;
        float speed = stage != null && stage.Turning ? setup.PlayerSpeedOnTurn : setup.PlayerSpeed;
        lineTimer += speed * Time.DeltaTime;
    }

    private void Move()
    {
        float dt = Time.DeltaTime;
        cCollider?.GetStates(playerMover);
        if (inHole) holeTimer += dt * 3f;

        if (holeTimer >= 1f)
        {
            // Over a hole the runner keeps to a lane so the planks line up; the finger is ignored.
            animator?.SetBool(AnimatorParams.Build, true);
            accessorySystem?.HideAll();
            playerSteer = MathX.Lerp(playerSteer, RoadSnap.Snap(playerSteer), MathF.Min(1f, dt * steerSmooth));
            tempSteer = playerSteer;
        }
        else
        {
            float x = Pointer.Position.X;
            if (Pointer.Held)
            {
                // Only the direction of the finger counts, never how far it went.
                float delta = x - oldMouseX;
                float steerSpeed = gameManager.GameSetup.PlayerSteerSpeed;
                if (delta < 0f) tempSteer += steerSpeed * dt;
                if (delta > 0f) tempSteer -= steerSpeed * dt;
                tempSteer = MathX.Clamp01(tempSteer);
            }
            playerSteer = MathX.Lerp(playerSteer, tempSteer, MathF.Min(1f, dt * steerSmooth));
            oldMouseX = x;
        }

        toLeft = playerSteer > oldSliderValue;
        toRight = playerSteer < oldSliderValue;

        bool wallRight = cCollider != null && cCollider.Hit_Wall_Right;
        bool wallLeft = cCollider != null && cCollider.Hit_Wall_Left;
        if (wallRight)
        {
            wallState = WallState.RightWall;
            wallRightTimer = wallDelay;
        }
        if (wallLeft)
        {
            wallState = WallState.LeftWall;
            wallLeftTimer = wallDelay;
        }
        switch (wallState)
        {
            case WallState.LeftWall:
                if (!wallLeft)
                {
                    wallLeftTimer -= dt;
                    if (wallLeftTimer <= 0f) wallState = WallState.Null;
                }
                if (toLeft) playerSteer = fixed_Left_Steer;
                break;
            case WallState.RightWall:
                if (wallRight) wallRightTimer = wallDelay;
                else
                {
                    wallRightTimer -= dt;
                    if (wallRightTimer <= 0f) wallState = WallState.Null;
                }
                if (toRight) playerSteer = fixed_Right_Steer;
                break;
            default:
                // The last steer without wall contact becomes the stop while a wall is near.
                fixed_Right_Steer = playerSteer;
                fixed_Left_Steer = playerSteer;
                break;
        }

        oldSliderValue = playerSteer;
        MovePlayerMover();
        if (playerMover != null)
            Node.Position = MathX.Lerp(Node.Position, playerMover.Position, MathF.Min(1f, dt * lerpSpeed));
    }

    private void Rotate()
    {
        if (AnimTag == AnimState.Aerial) return;
        var stage = CurrentStage;
        if (stage == null) return;
        float dt = Time.DeltaTime;
        var end = stage.EndPotision;
        totalDist = Vector3.Distance(stage.StartPosition, end);
        myDist = Vector3.Distance(Node.Position, end);
        // A stage whose poses coincide is refused by the level loader; never let it turn the runner into NaN.
        rotationLerper = totalDist > 0f ? MathX.Clamp01(1f - myDist / totalDist) : 1f;
        var lineRotation = MathX.Slerp(MathX.Yaw(stage.StartDirection), MathX.Yaw(stage.EndDirection), rotationLerper);

        lookAtTrasn.Position = Node.Position;
        if (playerMover != null) lookAtTrasn.LookAt(playerMover.Position, Vector3.UnitY);
        var lookRotation = lookAtTrasn.Rotation;

        var target = MathX.Slerp(lineRotation, lookRotation, cameraSetting.LookAtModifier);
        Node.Rotation = MathX.Slerp(Node.Rotation, target, lerpRotationSpeed * dt);
        if (playerMover != null) playerMover.Rotation = Node.Rotation;
        PrepaireCamera(lineRotation);
    }

    /// <summary>Moves on to the next line once the segment is crossed, and to the next stage after its last line.</summary>
    public void LineNextCalculate(bool debugLog)
    {
        if (lineTimer >= 1f)
        {
            lineTimer = 0f;
            line += 1;
        }
        var stage = CurrentStage;
        if (stage == null) return;
        int count = stage.StageLine.Count;
        if (line >= count - 1)
        {
            if (debugLog) Log.Write("[LineNextCalculate] " + line + "  " + count);
            activeStage += 1;
            line = 0;
        }
    }

    /// <summary>Places the construction points and the target point on the track from the steer value.</summary>
    public void MovePlayerMover()
    {
        var stage = CurrentStage;
        if (stage == null) return;
        var lines = stage.StageLine;
        if (lines == null || lines.Count == 0) return;
        float s = MathX.Clamp01(playerSteer);
        int last = lines.Count - 1;
        var h1 = lines[Math.Min(line, last)].Across(s);
        var h2 = lines[Math.Min(line + 1, last)].Across(s);
        var h3 = lines[last].Across(s);
        if (helper_1 != null) helper_1.Position = h1;
        if (helper_2 != null) helper_2.Position = h2;
        if (helper_3 != null) helper_3.Position = h3;
        float t = MathX.Clamp01(lineTimer);
        if (playerMover != null)
            playerMover.Position = new Vector3(h1.X + (h2.X - h1.X) * t, 0f, h1.Z + (h2.Z - h1.Z) * t);
    }


    /// <summary>Places the camera guides: the look point ahead along the track, the mover between track and runner.</summary>
    public void PrepaireCamera(Quaternion lookatRotationLine)
    {
        if (cameraLookat != null)
        {
            cameraLookat.Position = Node.Position;
            cameraLookat.Rotation = lookatRotationLine;
            cameraLookat.Translate(new Vector3(0f, 0f, 5f), Space.Self);
        }
        if (cameraMover != null && helper_1 != null && helper_2 != null)
        {
            float t = MathX.Clamp01(lineTimer);
            var h1 = helper_1.Position;
            var baseline = h1 + (helper_2.Position - h1) * t;
            float c = MathX.Clamp01(cameraSetting.SteerModifier);
            cameraMover.Position = baseline + (Node.Position - baseline) * c;
        }
        var stage = CurrentStage;
        if (stage != null) stageDirectionAbsolute = stage.DirectionAbsolute;
    }
}
