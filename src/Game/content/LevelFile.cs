namespace DrivingSchool.Game.Content;

/// <summary>
/// A lesson as stored in one file of content/levels (docs/lesson.schema.json describes the format). Positions are
/// [x, z] in metres on the ground; headings are degrees, 0 facing +Z and 90 facing +X. Sizes of zones are
/// [width, length] along the heading.
/// </summary>
public sealed record LevelFile
{
    /// <summary>The lesson's stable id: its file's name without ".json" (reports and stored counts use it).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string Id { get; init; } = "";

    /// <summary>Where the lesson stands on the lesson list: lessons are played in increasing order.</summary>
    public required int Order { get; init; }

    /// <summary>The lesson's title a player reads on the lesson list.</summary>
    public required string Title { get; init; } = "";

    /// <summary>Coins paid for passing the lesson.</summary>
    public required int Reward { get; init; }

    public required string Objectives { get; init; } = "";
    public required int TargetXp { get; init; }
    public required int SpeedLimit { get; init; }
    public required Spawn Spawn { get; init; } = new();
    public CutScene? CutScene { get; init; }
    public Road[] Roads { get; init; } = Array.Empty<Road>();
    /// <summary>Curved roads: stretches of a circle, written here or made by a feature of kind roundabout.</summary>
    public Arc[] Arcs { get; init; } = Array.Empty<Arc>();
    public Junction[] Junctions { get; init; } = Array.Empty<Junction>();
    public Building[] Buildings { get; init; } = Array.Empty<Building>();
    public Prop[] Scenery { get; init; } = Array.Empty<Prop>();
    public Sign[] Signs { get; init; } = Array.Empty<Sign>();
    public Zone[] Zones { get; init; } = Array.Empty<Zone>();
    public SecondaryObjective[] SecondaryObjectives { get; init; } = Array.Empty<SecondaryObjective>();
    public SecondaryZone[] SecondaryZones { get; init; } = Array.Empty<SecondaryZone>();
    /// <summary>The green bay the lesson ends in: written here, or made by a feature of kind finishBay.</summary>
    public Bay Finish { get; init; } = NoFinish;

    /// <summary>Places of the road written as one entry each; the loader expands them into signs, zones, the finish and route actions.</summary>
    public Feature[] Features { get; init; } = Array.Empty<Feature>();
    public TrafficRoute[] Traffic { get; init; } = Array.Empty<TrafficRoute>();
    /// <summary>The traffic signals of junctions and crossings, each with its timings; their heads are <see cref="Lights"/>.</summary>
    public Signal[] Signals { get; init; } = Array.Empty<Signal>();
    /// <summary>The signal heads with their stop lines, one per approach: written here, or made by features of kind trafficLights.</summary>
    public Light[] Lights { get; init; } = Array.Empty<Light>();
    public ParkedCar[] ParkedCars { get; init; } = Array.Empty<ParkedCar>();
    /// <summary>
    /// The rules this lesson scores beyond those every lesson scores, by the report name of one of their entries
    /// ("safeGap", "solidLine"): a rule that needs no zone of its own scores only in the lessons that name it.
    /// </summary>
    public string[] Rules { get; init; } = Array.Empty<string>();
    /// <summary>
    /// The lesson's weather: "dry" or "rain". In rain the road grips less, rain falls, the wipers are wanted and the
    /// safe gap behind the car in front is longer.
    /// </summary>
    public string Weather { get; init; } = Dry;

    public const string Dry = "dry", Rain = "rain";

    /// <summary>Whether the lesson is driven in rain, on a wet road.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool Wet => Weather == Rain;

    /// <summary>Whether the lesson is driven at night: a dark sky, lit street lamps and windows, and cars that need their headlamps.</summary>
    public bool Night { get; init; }
    /// <summary>The careful driver's route: written out point by point, or left out and worked out from the features (<see cref="CarefulRoute"/>).</summary>
    public RoutePoint[] Route { get; init; } = Array.Empty<RoutePoint>();

    /// <summary>The crossings the features of kind zebraCrossing make, with their people (made when the file is read).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public Crossing[] Crossings { get; init; } = Array.Empty<Crossing>();

    /// <summary>The roundabouts the features of kind roundabout make (made when the file is read).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public Roundabout[] Roundabouts { get; init; } = Array.Empty<Roundabout>();

    private static readonly Bay NoFinish = new();

    /// <summary>Whether the file has its finish bay (written, or already expanded from its feature).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool HasFinish => !ReferenceEquals(Finish, NoFinish);
}

/// <summary>
/// A place of the road in one entry: stopJunction, signalLeft, signalRight, laneChange, noEntry, noUTurn, uTurn, noLeftTurn, noRightTurn, speedLimit, objective, via, trafficLights, giveWayJunction, priorityStopJunction, zebraCrossing, finishBay (see <see cref="RoadFeatures"/>).
/// Its place is on the lane, where the careful driver's route passes, and its heading the way the car comes.
/// </summary>
public sealed record Feature
{
    public string Kind { get; init; } = "";
    public float[] At { get; init; } = { 0, 0 };
    public float Heading { get; init; }
    /// <summary>The zone's [width, length], when not the kind's own.</summary>
    public float[]? Size { get; init; }
    /// <summary>Where the sign stands, when not beside the place as the kind puts it.</summary>
    public float[]? SignAt { get; init; }
    /// <summary>Where the careful driver puts the signal on: a point of the route.</summary>
    public float[]? SignalAt { get; init; }
    /// <summary>Where the careful driver puts the signal off again: a point of the route.</summary>
    public float[]? OffAt { get; init; }
    /// <summary>A speed limit's km/h.</summary>
    public int? Value { get; init; }
    /// <summary>An objective's text, in the pop-up on the way.</summary>
    public string? Text { get; init; }
    /// <summary>The picture beside an objective's text ("sign:school"); a speed limit's own sign when not given.</summary>
    public string? Picture { get; init; }
    /// <summary>A crossing's people: how many, how far they walk, and their light where the crossing has one.</summary>
    public CrossingPeople? People { get; init; }
    /// <summary>A finish bay's parking manoeuvre (<see cref="Bay.Manoeuvre"/>).</summary>
    public string? Manoeuvre { get; init; }
    /// <summary>A finish bay's engine at the end (<see cref="Bay.Engine"/>).</summary>
    public string? Engine { get; init; }
    /// <summary>Where on its lane the careful driver begins a finish bay's manoeuvre: the route's end.</summary>
    public float[]? StartAt { get; init; }
    /// <summary>A roundabout's radius to the middle of its ring, metres.</summary>
    public float? Radius { get; init; }
    /// <summary>The bearings from a roundabout's middle (degrees, 0 toward +Z, 90 toward +X) of the roads that meet it.</summary>
    public float[]? Exits { get; init; }
}

public sealed record Spawn
{
    public float[] At { get; init; } = { 0, 0 };
    public float Heading { get; init; }
}

/// <summary>A level that opens with a camera fly-over before the objectives dialog.</summary>
public sealed record CutScene
{
    public float Delay { get; init; }
    /// <summary>Camera positions [x, y, z] the fly-over passes, evenly over the delay.</summary>
    public float[][] Path { get; init; } = Array.Empty<float[]>();
}

/// <summary>A straight road from one point to another.</summary>
public sealed record Road
{
    public float[] From { get; init; } = { 0, 0 };
    public float[] To { get; init; } = { 0, 0 };
    /// <summary>Lanes in each direction (1 or 2).</summary>
    public int Lanes { get; init; } = 1;
    /// <summary>True for a one-way street (all lanes run from → to).</summary>
    public bool OneWay { get; init; }
    public bool Kerbs { get; init; } = true;
    /// <summary>
    /// The centre line of a two-way road: "solid" (not to be crossed), "dashed", or "overtaking" (dashed, and the
    /// car may be on the other side to pass); left out, dashed with one lane each way and solid with two.
    /// </summary>
    public string? CentreLine { get; init; }
}

/// <summary>
/// A curved road: the stretch of a circle round <see cref="Centre"/> at <see cref="Radius"/> (to the road's middle)
/// between two bearings from the centre, degrees (0 toward +Z, 90 toward +X), running from <see cref="From"/> up to
/// <see cref="To"/>, which is the way a one-way arc's traffic goes (round a roundabout: anticlockwise seen from above).
/// </summary>
public sealed record Arc
{
    public float[] Centre { get; init; } = { 0, 0 };
    public float Radius { get; init; } = 20;
    public float From { get; init; }
    public float To { get; init; } = 90;
    /// <summary>Lanes in each direction (1 or 2).</summary>
    public int Lanes { get; init; } = 1;
    public bool OneWay { get; init; }
    public bool Kerbs { get; init; } = true;
}

/// <summary>A square junction plate joining roads.</summary>
public sealed record Junction
{
    public float[] At { get; init; } = { 0, 0 };
    public float Size { get; init; } = 12;
}

public sealed record Building
{
    public float[] At { get; init; } = { 0, 0 };
    /// <summary>[width, depth, height].</summary>
    public float[] Size { get; init; } = { 10, 10, 8 };
    public float Heading { get; init; }
    public string Color { get; init; } = "#d9c7a7";
}

/// <summary>Trees, lamps, benches, bushes: decoration, solid where it makes sense.</summary>
public sealed record Prop
{
    public string Kind { get; init; } = "tree";
    public float[] At { get; init; } = { 0, 0 };
    public float Heading { get; init; }
}

/// <summary>
/// A road sign: stop, noEntry, noUTurn, noLeftTurn, noRightTurn, speedLimit (with value), uTurn, school, oneWay,
/// parking, giveWay. Its heading is the way the traffic it speaks to drives: the plate faces those drivers.
/// </summary>
public sealed record Sign
{
    public string Kind { get; init; } = "";
    public float[] At { get; init; } = { 0, 0 };
    public float Heading { get; init; }
    public int Value { get; init; }
}

/// <summary>A rectangle on the ground: centre, [width, length] and heading.</summary>
public record Area
{
    public float[] At { get; init; } = { 0, 0 };
    public float[] Size { get; init; } = { 4, 4 };
    public float Heading { get; init; }
}

/// <summary>
/// The green bay a lesson ends in. A bay that asks for a manoeuvre ("parallel": between two parked cars at the
/// right-hand kerb, facing the way of the bay; "reverse": backed into a bay among others, facing out of it) is judged
/// where the car comes to rest in it: the gauge fills only while the car stands there, with the engine as
/// <see cref="Engine"/> asks ("off" or "on"; left out, either).
/// </summary>
public sealed record Bay : Area
{
    public string? Manoeuvre { get; init; }
    public string? Engine { get; init; }

    /// <summary>Whether the bay is judged at rest: it asks for a manoeuvre.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool AtRest => Manoeuvre != null;
}

/// <summary>A rule zone: stop, indicatorLeft, indicatorRight, laneChange, uTurn, noUTurn, noEntry, noLeftTurn, noRightTurn, giveWay, stopGiveWay, crossing.</summary>
public sealed record Zone : Area
{
    public string Kind { get; init; } = "";
}

/// <summary>A message shown in a pop-up on the way, with the picture of a sign beside it ("sign:school", "sign:speed:30").</summary>
public sealed record SecondaryObjective
{
    public string Text { get; init; } = "";
    public string? Sign { get; init; }
}

/// <summary>Where a secondary objective pops up; with a speed limit it is a "SpeedLimiter" zone.</summary>
public sealed record SecondaryZone : Area
{
    public int Number { get; init; }
    public int? SpeedLimit { get; init; }
}

public sealed record TrafficRoute
{
    public float[][] Points { get; init; } = Array.Empty<float[]>();
    public bool Loop { get; init; } = true;
    public float SpeedKmh { get; init; } = 30;
    public string Color { get; init; } = "#3a86ff";
    /// <summary>Indices of route points where the car stops briefly (stop lines).</summary>
    public int[] StopAt { get; init; } = Array.Empty<int>();
    /// <summary>How far along the route (0..1) the car starts.</summary>
    public float Start { get; init; }
}

/// <summary>
/// The signal of one junction or light-controlled crossing and its timings, in seconds. The road whose approaches
/// run along <see cref="Heading"/> (either way) gets green first, for <see cref="Green"/>; then amber, a moment of
/// red all round, red and amber for the crossing road, and the crossing road's green (<see cref="CrossGreen"/>: the
/// walkers' at a crossing), amber, red all round, red and amber, and round again. <see cref="Start"/> is how far
/// into that cycle the lesson begins.
/// </summary>
public sealed record Signal
{
    public float[] At { get; init; } = { 0, 0 };
    public float Heading { get; init; }
    public float Green { get; init; } = 12;
    public float Amber { get; init; } = 3;
    public float RedAmber { get; init; } = 1.5f;
    public float AllRed { get; init; } = 1;
    public float CrossGreen { get; init; } = 10;
    public float Start { get; init; }
}

/// <summary>A signal head and the stop line before it, on the lane at <see cref="At"/>, facing the traffic that comes along <see cref="Heading"/>.</summary>
public sealed record Light
{
    public float[] At { get; init; } = { 0, 0 };
    public float Heading { get; init; }
    /// <summary>The index of its signal in the lesson's signals.</summary>
    public int Signal { get; init; }
    /// <summary>The stop line's length across the lane, metres.</summary>
    public float Width { get; init; } = 3.5f;
}

public sealed record ParkedCar
{
    public float[] At { get; init; } = { 0, 0 };
    public float Heading { get; init; }
    public string Color { get; init; } = "#9aa5b1";
}

/// <summary>
/// A point of the careful driver's route with the speed to hold towards it and what to do on reaching it:
/// indicateLeft, indicateRight, indicatorOff, stop (a full stop before going on), park (the end).
/// </summary>
public sealed record RoutePoint
{
    public float[] At { get; init; } = { 0, 0 };
    /// <summary>"careful" or "careless" for a point only that driver goes through (a careless driver's wrong way); left out, both do.</summary>
    public string? Only { get; init; }
    public float SpeedKmh { get; init; } = 30;
    public string[] Actions { get; init; } = Array.Empty<string>();
}
