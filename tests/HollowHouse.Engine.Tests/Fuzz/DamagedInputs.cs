using System.Text;

namespace HollowHouse.Engine.Tests.Fuzz;

/// <summary>
/// A seeded generator of damaged copies of a good input: bit flips, cuts, repeated and dropped runs, bytes of the
/// input's own syntax in random places, deep nesting, byte-order marks, invalid UTF-8 and very long runs. The same
/// seed gives the same cases, so a failure is replayed by its seed and case number.
/// </summary>
internal sealed class DamagedInputs
{
    /// <summary>Cases per target in a normal test run; <c>HOLLOW_HOUSE_FUZZ_CASES</c> asks for more.</summary>
    public static int Cases => int.TryParse(Environment.GetEnvironmentVariable("HOLLOW_HOUSE_FUZZ_CASES"), out int n) && n > 0 ? n : 1500;

    /// <summary>The first seed; <c>HOLLOW_HOUSE_FUZZ_SEED</c> picks another run of cases.</summary>
    public static int Seed => int.TryParse(Environment.GetEnvironmentVariable("HOLLOW_HOUSE_FUZZ_SEED"), out int s) ? s : 20261224;

    private readonly byte[] good;
    private readonly byte[][] syntax;

    public DamagedInputs(byte[] good, params string[] syntax)
    {
        this.good = good;
        this.syntax = Array.ConvertAll(syntax, s => Encoding.UTF8.GetBytes(s));
    }

    /// <summary>Case <paramref name="index"/> of the run that starts at <paramref name="seed"/>.</summary>
    public byte[] Case(int seed, int index)
    {
        var random = new Random(HashCode.Combine(seed, index));
        var bytes = new List<byte>(good);
        int damages = 1 + random.Next(4);
        for (int d = 0; d < damages; d++) Damage(bytes, random);
        return bytes.ToArray();
    }

    private void Damage(List<byte> bytes, Random random)
    {
        int at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
        switch (random.Next(11))
        {
            case 0: // a flipped bit
                if (bytes.Count > 0) bytes[at] ^= (byte)(1 << random.Next(8));
                break;
            case 1: // cut short
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            case 2: // a run dropped
                bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(16)));
                break;
            case 3: // a run repeated
            {
                int length = Math.Min(bytes.Count - at, 1 + random.Next(32));
                bytes.InsertRange(at, bytes.GetRange(at, length));
                break;
            }
            case 4: // a piece of the syntax where it does not belong
                bytes.InsertRange(at, syntax[random.Next(syntax.Length)]);
                break;
            case 5: // a random byte
                if (bytes.Count > 0) bytes[at] = (byte)random.Next(256);
                break;
            case 6: // deep nesting
            {
                int depth = 1 + random.Next(20_000);
                byte open = random.Next(2) == 0 ? (byte)'[' : (byte)'{';
                bytes.InsertRange(at, Enumerable.Repeat(open, depth));
                break;
            }
            case 7: // a byte-order mark, at the start or anywhere
                bytes.InsertRange(random.Next(2) == 0 ? 0 : at, [0xEF, 0xBB, 0xBF]);
                break;
            case 8: // invalid UTF-8: lone continuation bytes, an encoded surrogate, an overlong form
                bytes.InsertRange(at, random.Next(3) switch { 0 => [0x80, 0xBF], 1 => [0xED, 0xA0, 0x80], _ => [0xC0, 0xAF] });
                break;
            case 9: // a long run of one byte
            {
                const string runs = "a \"\\\n0,:=#";
                bytes.InsertRange(at, Enumerable.Repeat((byte)runs[random.Next(runs.Length)], 1 + random.Next(100_000)));
                break;
            }
            default: // NUL bytes and line ends
                bytes.InsertRange(at, random.Next(2) == 0 ? [0] : "\r\n"u8.ToArray());
                break;
        }
    }
}
