using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>
/// The two tween kits written out once more from their rules alone, as plain objects that a test steps by hand with
/// the frame's scaled length: a timed tween of a number, and a curve tween. Nothing here reads the kits' code.
/// </summary>
internal static class TweenRules
{
    public const float Pi = 3.1415927f;

    public static float Clamp01(float value) =>
        value < 0 ? 0
        : value > 1 ? 1
        : value;

    /// <summary>The eases that are settled, forward and reversed; null for the two that are left open.</summary>
    public static float? Ease(int ease, float t, float d, bool reversed)
    {
        float p = t / d;
        return (ease, reversed) switch
        {
            (0, false) => p,
            (0, true) => (d - t) / d,
            (1, false) => MathF.Sin(t * Pi / (2 * d)),
            (1, true) => MathF.Sin((d - t) * Pi / (2 * d)),
            (2, false) => p * p,
            (2, true) => (1 - p) * (1 - p),
            (3, false) => p * p * p,
            (3, true) => (1 - p) * (1 - p) * (1 - p),
            (4, false) => MathF.Atan(2 * p - 1) * 0.63661975f + 0.5f,
            (4, true) => MathF.Atan(1 - 2 * p) * 0.63661975f + 0.5f,
            _ => null,
        };
    }

    /// <summary>A timed tween of a number from 0 to 1: its fields, its calls and its frame.</summary>
    public sealed class Timed(string name, Action<string> note)
    {
        public const int None = 0;
        public const int Yoyo = 1;
        public const int Repeat = 2;

        public int LoopType;
        public int EaseType;
        public Action? OnFinish;
        public float Duration;
        public bool Enable;
        public float LerpValue;
        public bool IsReverse;
        public float TimeLine;
        public int LoopTimes = -1;
        public float CurrentValue;

        /// <summary>Told each value applied; it may call back into any tween.</summary>
        public Action<float>? OnChangeValue;

        public void Play()
        {
            if (Maths.Approximately(Duration, 0))
            {
                End();
                return;
            }
            (LerpValue, IsReverse, TimeLine, Enable) = (0, false, 0, true);
        }

        public void Stop() => Enable = false;

        public void End()
        {
            UpdateValue(1);
            Enable = false;
            TimeLine = Duration;
            LoopTimes = -1;
            // Taken before it runs, so that an action which sets up the next one does not lose it.
            if (OnFinish is { } finish)
            {
                OnFinish = null;
                note($"{name} finish");
                finish();
            }
        }

        public void Frame(float d)
        {
            if (!Enable)
                return;
            TimeLine += d;
            if (TimeLine > Duration)
            {
                if (LoopType == None)
                    End();
                else
                    Wrap();
            }
            // A pass whose length was set to nothing while it ran has ended: it shows its end, 1 forward and 0 back.
            LerpValue =
                Duration == 0 ? (IsReverse ? 0 : 1) : Ease(EaseType, TimeLine, Duration, IsReverse) ?? float.NaN;
            UpdateValue(LerpValue);
        }

        private void Wrap()
        {
            do
            {
                // A pass whose length was set to nothing while it ran ends the tween, as Play would end it: taking
                // nothing away would never bring the time line back within the pass.
                if (Maths.Approximately(Duration, 0))
                {
                    End();
                    return;
                }
                if (LoopTimes > 0)
                    LoopTimes--;
                if (LoopTimes == 0)
                {
                    End();
                    return;
                }
                TimeLine -= Duration;
                if (LoopType == Yoyo)
                    IsReverse = !IsReverse;
            } while (TimeLine > Duration);
        }

        private void UpdateValue(float value)
        {
            CurrentValue = Clamp01(value);
            note($"{name} value {CurrentValue:R}");
            OnChangeValue?.Invoke(CurrentValue);
        }
    }

    /// <summary>A curve tween whose value is handed to <see cref="Tweening"/>, which may call back into it.</summary>
    public sealed class Curved(Curve curve, int keysWhenWoken, Action<string> note)
    {
        public const int Idle = 0;
        public const int Playing = 1;
        public const int Reversing = 2;
        public const int Pause = 3;
        public const int Finish = 4;

        public int Loop;
        public bool AlwaysTween;
        public float TweenTime;
        public int State = Idle;
        public float RuntimeValue;
        public float EndTime;
        public int BeforePauseState;
        public Action<float>? Tweening;

        public void Play()
        {
            note("before play");
            (TweenTime, State, RuntimeValue) = (0, Playing, 0);
            ResetTweenEndTime();
        }

        public void PauseNow()
        {
            // A second pause keeps the state from before the first, so that one recovery ends both.
            if (AlwaysTween || State == Pause)
                return;
            BeforePauseState = State;
            State = Pause;
        }

        /// <summary>True when the tween came back from a pause, and its object is to be activated.</summary>
        public bool Recover()
        {
            if (State != Pause)
                return false;
            State = BeforePauseState;
            return true;
        }

        public bool AtEnd() => State == Reversing ? TweenTime < EndTime : State != Playing || TweenTime > EndTime;

        public void ResetTweenEndTime()
        {
            if (State is Idle or Playing or Finish)
                EndTime = curve.Keys[keysWhenWoken - 1].Time;
            else if (State == Reversing)
                EndTime = 0;
        }

        public void Frame(float d)
        {
            if (State is not (Playing or Reversing))
                return;
            bool forward = State == Playing;
            RuntimeValue = curve.Evaluate(TweenTime);
            note($"tweening {RuntimeValue:R} at {TweenTime:R}");
            Tweening?.Invoke(RuntimeValue);
            if (!AtEnd())
            {
                TweenTime += forward ? d : -d;
                return;
            }
            if (Loop == 0)
            {
                note("finish");
                State = Finish;
            }
            else if (forward && Loop == 1)
                TweenTime = d;
            else if (forward)
            {
                State = Reversing;
                ResetTweenEndTime();
            }
            else
            {
                (TweenTime, State) = (d, Playing);
                ResetTweenEndTime();
            }
        }
    }
}
