"""Checks screenshots of the game window.

    png-check.py PNG               fails unless the PNG exists and shows more than one colour (a blank window is a failed draw)
    png-check.py lesson A.png B.png
                                   A and B are a second apart while the player's car drives in the chase view: fails unless A
                                   shows the car (its red paint in the lower middle) on the road (asphalt grey), and B differs
                                   from A (the world moves past)
    png-check.py lights RED.png GREEN.png
                                   RED and GREEN show lesson "Town drive" standing at the stop line of its junction with
                                   lights, at red and two seconds later at green (scripts/window-lights.txt): fails unless the
                                   head the car faces (right of the middle, a third of the way down) has a lit red lamp and no
                                   lit green one in RED, and a lit green lamp and no lit red one in GREEN
    png-check.py people PNG        PNG shows the same lesson waiting at its zebra crossing: fails unless the road just ahead
                                   of the car, over the stripes, shows people (the colours of their clothes and skin, which
                                   neither the road, its lines, the pavement, the grass nor the car has)
    png-check.py night A.png B.png A and B are a second apart while the careful driver drives lesson "Night drive" in the chase view
                                   on its dipped beams (scripts/window-night.txt): fails unless A shows the car (its red paint,
                                   dark at night) on the road (dark asphalt) in the lower middle, B differs from A, the scene is
                                   not black (a quarter or more of the scene
                                   between the panels is lit: windows, lamps, lit grass, the road in the beams), and the
                                   road just ahead of the car is lit by the headlights: twice as bright as the road beside it
                                   and plainly lit
"""
import struct, sys, zlib

def pixels(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit(f"{path}: not a PNG")
    pos, idat, width = 8, b"", 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, ctype = struct.unpack(">IIBB", body[:10])
            bpp = {2: 3, 6: 4, 0: 1, 4: 2}[ctype] * depth // 8
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw = zlib.decompress(idat)
    stride = width * bpp
    prev = bytearray(stride)
    rows = []
    for y in range(height):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b = prev[i]
            c = prev[i - bpp] if i >= bpp else 0
            if f == 1: line[i] = (line[i] + a) & 255
            elif f == 2: line[i] = (line[i] + b) & 255
            elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line))
        prev = line
    return width, height, bpp, rows


def load(path):
    try:
        return pixels(path)
    except FileNotFoundError:
        raise SystemExit(f"{path}: no screenshot was written")


def region(img, x0, x1, y0, y1, step=2):
    w, h, bpp, rows = img
    for y in range(int(y0 * h), int(y1 * h), step):
        row = rows[y]
        for x in range(int(x0 * w), int(x1 * w), step):
            yield row[x * bpp:x * bpp + 3]


def blank(path):
    w, h, bpp, rows = load(path)
    colours = {row[i:i + 3] for row in rows[::8] for i in range(0, len(row), bpp * 8)}
    print(f"{path}: {w}x{h}, {len(colours)} sampled colours")
    if len(colours) < 2:
        raise SystemExit(f"{path}: the frame is a single colour")


def lesson(first, second):
    a, b = load(first), load(second)
    # The car sits in the lower middle of the chase view; the on-screen controls lie to either side of it.
    middle = list(region(a, 0.36, 0.64, 0.45, 0.80))
    car = sum(1 for r, g, bl in middle if r > 150 and g < 110 and bl < 110) / len(middle)
    road = sum(1 for r, g, bl in middle if 35 < r < 130 and abs(r - g) < 14 and abs(g - bl) < 18) / len(middle)
    pa, pb = list(region(a, 0, 1, 0, 1, 6)), list(region(b, 0, 1, 0, 1, 6))
    moved = sum(1 for p, q in zip(pa, pb) if sum(abs(x - y) for x, y in zip(p, q)) > 30) / len(pa)
    print(f"{first}: car {car:.1%}, road {road:.1%} of the lower middle; {moved:.1%} changed a second later")
    problems = []
    if car < 0.04: problems.append("the car is not in front of the camera")
    if road < 0.10: problems.append("there is no road under it")
    if moved < 0.03: problems.append("nothing moves while driving")
    if problems:
        raise SystemExit(f"{first}: " + "; ".join(problems))


def share(img, box, test):
    pixels = list(region(img, *box, step=1))
    return sum(1 for r, g, b in pixels if test(r, g, b)) / len(pixels)


# A lamp lit as drawn, and dark: a dark lamp is drawn near black, a lit one in its full colour.
def lit_red(r, g, b): return r > 200 and g < 90 and b < 90
def lit_green(r, g, b): return g > 190 and r < 110 and 80 < b < 170


def lights(red, green):
    # Where the head the car faces stands while the car waits at the stop line (the screen's 60-70 % across, 26-42 % down).
    head = (0.60, 0.70, 0.26, 0.42)
    problems = []
    for path, want, other, name in ((red, lit_red, lit_green, "red"), (green, lit_green, lit_red, "green")):
        img = load(path)
        on, off = share(img, head, want), share(img, head, other)
        print(f"{path}: {on:.2%} of the head lit {name}, {off:.2%} lit the other colour")
        if on < 0.005: problems.append(f"{path}: the head shows no lit {name} lamp")
        if off > 0.001: problems.append(f"{path}: the head shows a lit lamp besides the {name} one")
    if problems:
        raise SystemExit("; ".join(problems))


def person(r, g, b):
    if max(r, g, b) - min(r, g, b) < 30: return False  # greys: the asphalt, the stripes, the pavement, the poles, legs and shoes
    if r > 200 and g < 110: return False  # the car's paint, which its roof shows at the bottom of the box
    if g >= r and g >= b and r > 90: return False  # the grass beyond the pavement
    if r > 170 and g > 130 and b < 100: return False  # the yellow of the centre line
    return True  # shirts and skin


def people(path):
    # The road just ahead of the waiting car, from the stripes up to head height (34-60 % across, 42-54.5 % down).
    seen = share(load(path), (0.34, 0.60, 0.42, 0.545), person)
    print(f"{path}: {seen:.1%} of the crossing ahead shows people")
    if seen < 0.02:
        raise SystemExit(f"{path}: nobody is on the crossing in front of the car")


def brightness(img, box):
    # The median luma: a lane line through the box moves it little, and the sky's blue on the road counts as dark.
    values = sorted(0.3 * r + 0.59 * g + 0.11 * b for r, g, b in region(img, *box, step=1))
    return values[len(values) // 2]


def night(first, second):
    a, b = load(first), load(second)
    # At night the car's red paint and the asphalt are dark: the paint is red over twice its green, the road a dark
    # blue-grey the sky's light leaves on it.
    middle = list(region(a, 0.36, 0.64, 0.45, 0.80))
    car = sum(1 for r, g, bl in middle if r > 55 and r > 2 * g and r > 1.4 * bl) / len(middle)
    road = sum(1 for r, g, bl in middle if 12 < r < 70 and r <= g <= bl and bl - r < 40) / len(middle)
    pa, pb = list(region(a, 0, 1, 0, 1, 6)), list(region(b, 0, 1, 0, 1, 6))
    moved = sum(1 for p, q in zip(pa, pb) if sum(abs(x - y) for x, y in zip(p, q)) > 30) / len(pa)
    # The scene between the top bar and the controls (28-55 % down, all across), where no panel is drawn.
    scene = list(region(a, 0, 1, 0.28, 0.55, 4))
    lit = sum(1 for r, g, bl in scene if 0.3 * r + 0.59 * g + 0.11 * bl > 40) / len(scene)
    # The dipped beams light the road from the car's bonnet to a few car lengths on (the screen's 47-57 % across,
    # 44-50 % down, over the car's roof); the road beside it, the oncoming lane left of them (40-45 % across),
    # is lit only by the sky.
    ahead, beside = brightness(a, (0.47, 0.57, 0.44, 0.50)), brightness(a, (0.40, 0.45, 0.44, 0.50))
    print(f"{first}: car {car:.1%}, road {road:.1%} of the lower middle; {moved:.1%} changed a second later; "
          f"{lit:.1%} of the scene lit; the road ahead {ahead:.0f}, beside {beside:.0f} bright")
    problems = []
    if car < 0.04: problems.append("the car is not in front of the camera")
    if road < 0.10: problems.append("there is no road under it")
    if moved < 0.03: problems.append("nothing moves while driving")
    if lit < 0.25: problems.append("the scene is black")
    if ahead < 60 or ahead < 2 * beside: problems.append("the headlights light no road ahead of the car")
    if problems:
        raise SystemExit(f"{first}: " + "; ".join(problems))


def glass(r, g, b): return abs(r - 159) < 12 and abs(g - 183) < 12 and abs(b - 204) < 12
def sky(r, g, b): return b > 180 and b > r + 15 and b >= g
def asphalt(r, g, b): return 35 < r < 130 and abs(r - g) < 14 and abs(g - b) < 18
# A car's paint: a strong colour that is neither the sky's blue nor the grass's green.
def paint(r, g, b): return max(r, g, b) - min(r, g, b) > 70 and not (b > r and b > g) and not (g > r and g > b)


def mirror(path):
    # The rear-view mirror's glass from the driver's seat of the first car (74.5-89.5 % across, 38.5-44.8 % down).
    img, box = load(path), (0.745, 0.895, 0.385, 0.448)
    plain, up, road, car = (share(img, box, t) for t in (glass, sky, asphalt, paint))
    print(f"{path}: the mirror shows {plain:.1%} plain glass, {up:.1%} sky, {road:.1%} road, {car:.2%} a car's paint")
    problems = []
    if plain > 0.10: problems.append("the mirror shows its plain glass, not the world behind")
    if up < 0.10: problems.append("no sky in the mirror")
    if road < 0.10: problems.append("no road in the mirror")
    if car < 0.005: problems.append("the car behind does not show in the mirror")
    if problems:
        raise SystemExit(f"{path}: " + "; ".join(problems))


if len(sys.argv) == 4 and sys.argv[1] == "lesson":
    lesson(sys.argv[2], sys.argv[3])
elif len(sys.argv) == 4 and sys.argv[1] == "night":
    night(sys.argv[2], sys.argv[3])
elif len(sys.argv) == 4 and sys.argv[1] == "lights":
    lights(sys.argv[2], sys.argv[3])
elif len(sys.argv) == 3 and sys.argv[1] == "mirror":
    mirror(sys.argv[2])
elif len(sys.argv) == 3 and sys.argv[1] == "people":
    people(sys.argv[2])
elif len(sys.argv) == 2:
    blank(sys.argv[1])
else:
    raise SystemExit(__doc__)
