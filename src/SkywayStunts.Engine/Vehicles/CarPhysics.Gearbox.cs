/*
 * Picks the gear from road speed and pedals, and derives a 0 to 1 engine speed from it. TargetGear
 * is the gear chosen and Gear the one engaged; they differ while ShiftTimer runs down.
 * UpdateGearbox decides, StartShift applies the choice, and UpdateRpm reads Gear, so the revs
 * follow the old gear until a shift completes.
 */
namespace SkywayStunts.Engine.Vehicles;

// The automatic gearbox: five forward gears by speed, reverse on a held brake at a standstill.
internal sealed partial class CarPhysics
{
    private void UpdateGearbox(in DriveControls input, float dt)
    {
        if (ShiftTimer > 0f)
        {
            ShiftTimer -= dt;
            if (ShiftTimer <= 0f) { ShiftTimer = 0f; Gear = TargetGear; }
        }

        float absSpeed = MathF.Abs(ForwardSpeed);
        bool standstill = absSpeed < 0.8f;

        if (TargetGear > 0)
        {
            // Holding the brake at a standstill engages reverse.
            if (standstill && input.Brake > 0.1f && input.Gas < 0.1f && !input.Handbrake)
            {
                ReverseHoldTimer += dt;
                // Returning here matters: the forward choice below would see gear 1 wanted and
                // undo reverse at once.
                if (ReverseHoldTimer >= 0.25f) { StartShift(-1); ReverseHoldTimer = 0f; return; }
            }
            else ReverseHoldTimer = 0f;

            float top = MathF.Max(TopSpeedKmh, 10f) / 3.6f;
            // With five gears and a top speed of 50 m/s, 25 m/s gives 1 + (int)2.375 = gear 3.
            int wanted = 1 + (int)(MathF.Max(ForwardSpeed, 0f) / top * GearCount * 0.95f);
            wanted = Math.Clamp(wanted, 1, GearCount);
            if (wanted != TargetGear && ShiftTimer <= 0f) StartShift(wanted);
        }
        else
        {
            ReverseHoldTimer = 0f;
            if (standstill && input.Gas > 0.1f && input.Brake < 0.1f) StartShift(1);
        }
    }

    private void StartShift(int gear)
    {
        // Must be read before TargetGear is overwritten.
        bool intoReverse = gear < 0 && TargetGear > 0;
        TargetGear = gear;
        GearChangeStartedThisStep = true;
        if (intoReverse)
        {
            ShiftedIntoReverseThisStep = true;
            Gear = -1;  // reverse engages at once: the car is standing
            ShiftTimer = 0f;
        }
        else if (Gear < 0 || gear == 1 && Gear == 1)
        {
            Gear = gear;
            ShiftTimer = 0f;
        }
        else ShiftTimer = 0.18f;
    }

    private void UpdateRpm(float topSpeed)
    {
        if (Gear < 0) { EngineRpm01 = Math.Clamp(MathF.Abs(ForwardSpeed) / MathF.Max(topSpeed, 1f), 0f, 1f) * 0.7f + 0.2f; return; }
        float band = MathF.Max(TopSpeedKmh, 10f) / 3.6f / GearCount;
        // With 10 m/s bands, gear 3 at 25 m/s is 0.5 through its band, giving 0.6.
        float inGear = (MathF.Max(ForwardSpeed, 0f) - band * (Gear - 1)) / band;
        EngineRpm01 = Math.Clamp(0.25f + 0.7f * inGear, 0.2f, 1f);
        if (!EngineRunning) EngineRpm01 = 0f;
    }
}
