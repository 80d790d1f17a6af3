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
        private readonly float[][] _combs;
        private readonly int[] _combPos;
        private readonly float[] _combStore;
        private readonly float[][] _allPasses;
        private readonly int[] _allPassPos;
        private readonly float _feedback, _damp;

        public Side(float scale, int spread, float feedback, float damp)
        {
            _feedback = feedback;
            _damp = damp;
            _combs = CombTunings.Select(t => new float[Math.Max(1, (int)((t + spread) * scale))]).ToArray();
            _combPos = new int[_combs.Length];
            _combStore = new float[_combs.Length];
            _allPasses = AllPassTunings.Select(t => new float[Math.Max(1, (int)((t + spread) * scale))]).ToArray();
            _allPassPos = new int[_allPasses.Length];
        }

        public float Process(float input)
        {
            float x = input * 0.015f;
            float sum = 0;
            for (int c = 0; c < _combs.Length; c++)
            {
                var buf = _combs[c];
                int p = _combPos[c];
                float y = buf[p];
                _combStore[c] = y * (1 - _damp) + _combStore[c] * _damp;
                buf[p] = x + _combStore[c] * _feedback;
                _combPos[c] = p + 1 == buf.Length ? 0 : p + 1;
                sum += y;
            }
            for (int a = 0; a < _allPasses.Length; a++)
            {
                var buf = _allPasses[a];
                int p = _allPassPos[a];
                float stored = buf[p];
                float y = -sum + stored;
                buf[p] = sum + stored * 0.5f;
                _allPassPos[a] = p + 1 == buf.Length ? 0 : p + 1;
                sum = y;
            }
            return sum;
        }
    }
}
