namespace Qinghe.Engine.Synthesis;

/// <summary>
/// A small room: parallel damped comb filters into series all-passes (the classic Schroeder
/// layout), with slightly different delays per side for width. Good for soft pads and bells.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassTunings = [556, 441, 341, 225];
    private const int StereoSpread = 23;

    private readonly Side _left, _right;

    /// <param name="roomSize">0..1, longer tails when larger.</param>
    /// <param name="damping">0..1, darker tails when larger.</param>
    public Reverb(float sampleRate, float roomSize = 0.7f, float damping = 0.5f)
    {
        float scale = sampleRate / 44100f;
        float feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0f, 1f);
        float damp = Math.Clamp(damping, 0f, 1f) * 0.4f;
        _left = new Side(scale, 0, feedback, damp);
        _right = new Side(scale, StereoSpread, feedback, damp);
    }

    /// <summary>The wet signal for one input sample, per side.</summary>
    public (float Left, float Right) Process(float input) => (_left.Process(input), _right.Process(input));

    /// <summary>The wet signal for a stereo input sample.</summary>
    public (float Left, float Right) Process(float left, float right) => (_left.Process(left), _right.Process(right));

    private sealed class Side
    {
        private readonly Comb[] _combs;
        private readonly AllPass[] _allPasses;

        public Side(float scale, int spread, float feedback, float damp)
        {
            _combs = CombTunings.Select(t => new Comb(Math.Max(1, (int)((t + spread) * scale)), feedback, damp)).ToArray();
            _allPasses = AllPassTunings.Select(t => new AllPass(Math.Max(1, (int)((t + spread) * scale)))).ToArray();
        }

        public float Process(float input)
        {
            float x = input * 0.015f;
            float sum = 0;
            foreach (var comb in _combs) sum += comb.Process(x);
            foreach (var allPass in _allPasses) sum = allPass.Process(sum);
            return sum;
        }
    }

    private sealed class Comb(int length, float feedback, float damp)
    {
        private readonly float[] _buffer = new float[length];
        private int _pos;
        private float _store;

        public float Process(float x)
        {
            float y = _buffer[_pos];
            _store = y * (1 - damp) + _store * damp;
            _buffer[_pos] = x + _store * feedback;
            if (++_pos == _buffer.Length) _pos = 0;
            return y;
        }
    }

    private sealed class AllPass(int length)
    {
        private readonly float[] _buffer = new float[length];
        private int _pos;

        public float Process(float x)
        {
            float stored = _buffer[_pos];
            _buffer[_pos] = x + stored * 0.5f;
            if (++_pos == _buffer.Length) _pos = 0;
            return stored - x;
        }
    }
}
