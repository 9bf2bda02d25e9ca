// Checks that a PNG screenshot is not blank: prints its size and number of distinct colours and fails when
// the picture has fewer colours than asked for.
using System.Buffers.Binary;
using System.IO.Compression;

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: pngcheck FILE [MIN_COLOURS]");
    return 2;
}
var min = args.Length > 1 ? int.Parse(args[1]) : 2;
byte[] data;
try { data = File.ReadAllBytes(args[0]); }
catch (Exception e) { Console.Error.WriteLine($"{args[0]}: {e.Message}"); return 1; }
// Chunk reading starts at offset 8, right after the signature, so at least 8 bytes are needed.
if (data.Length < 8 || data[1] != 'P' || data[2] != 'N' || data[3] != 'G') { Console.Error.WriteLine("not a PNG"); return 1; }
int width = 0, height = 0, depth = 0, colorType = 0;
var idat = new MemoryStream();
for (var pos = 8; pos + 8 <= data.Length;)
{
    var len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
    var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
    var body = data.AsSpan(pos + 8, len);
    if (type == "IHDR")
    {
        width = BinaryPrimitives.ReadInt32BigEndian(body);
        height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
        depth = body[8];
        colorType = body[9];
    }
    else if (type == "IDAT") idat.Write(body);
    // A chunk is 4 length bytes, 4 type bytes, the body and a 4-byte checksum that is stepped
    // over, so an empty body still moves 12 bytes.
    pos += 12 + len;
}
// Samples per pixel; palette pictures (type 3) and unknown types give 0 and are refused below.
var channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
if (depth != 8 || channels == 0) { Console.Error.WriteLine($"unsupported PNG (depth {depth}, type {colorType})"); return 1; }
// The IDAT bodies together form one zlib stream, so they are joined and rewound before inflating.
idat.Position = 0;
using var z = new ZLibStream(idat, CompressionMode.Decompress);
var raw = new MemoryStream();
z.CopyTo(raw);
var bytes = raw.ToArray();
var stride = width * channels;
var prev = new byte[stride];
var cur = new byte[stride];
var colours = new HashSet<int>();
for (var y = 0; y < height; y++)
{
    // Each row has one filter byte before its samples: 10 RGB pixels make a stride of 30, so row 2
    // starts at 62.
    var off = y * (stride + 1);
    var filter = bytes[off];
    for (var x = 0; x < stride; x++)
    {
        // Left, above and above-left neighbours; those outside the picture count as 0, which is
        // why prev starts zeroed.
        int a = x >= channels ? cur[x - channels] : 0, b = prev[x], c = x >= channels ? prev[x - channels] : 0;
        int v = bytes[off + 1 + x];
        v += filter switch
        {
            1 => a, 2 => b, 3 => (a + b) / 2,
            4 => Paeth(a, b, c),
            _ => 0,
        };
        // The cast keeps the low 8 bits, as PNG filters add modulo 256: 200 + 100 becomes 44.
        cur[x] = (byte)v;
    }
    for (var x = 0; x < width; x++)
    {
        var p = x * channels;
        // Alpha is left out, so pixels that differ only in transparency count as one colour.
        var rgb = channels >= 3 ? (cur[p] << 16) | (cur[p + 1] << 8) | cur[p + 2] : cur[p];
        colours.Add(rgb);
    }
    (prev, cur) = (cur, prev);
}
Console.WriteLine($"{args[0]}: {width}x{height}, {colours.Count} distinct colours");
if (colours.Count < min) { Console.Error.WriteLine($"too few colours (need {min}): the picture is blank"); return 1; }
return 0;

static int Paeth(int a, int b, int c)
{
    // Picks the neighbour nearest to a + b - c, ties going to a, then b: for 10, 20, 12 the
    // estimate is 18, so b wins.
    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
    return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
}
