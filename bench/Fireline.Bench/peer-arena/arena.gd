# The shared stress arena on the peer engine, the same work as the bench's own arena (bench/Fireline.Bench/Arena.cs):
# 40 walls on a 200x200 floor, a player walking a circle, N opponents that chase it; shooters cast a ray each frame
# (walls and the player stop it, other opponents do not) and fire volleys, chasers strike in reach.
# Run: godot3-server --path DIR --fixed-fps 60 -s arena.gd n=N frames=F warmup=W layout=FILE
# Prints one line: "peer n=N median_ms=... p95_ms=... p99_ms=... strikes=... shots=... hits=...".
extends SceneTree

const WALLS = 1
const PLAYER = 2
const OPPONENTS = 4
const REACH = 5.2
const STRIKE_EVERY = 1.15
const VOLLEY_EVERY = 2.35
const SHOT_GAP = 0.45
const SIGHT = 49.0
const SPEED = 3.5
const STOP = 1.5

var n = 100
var frames = 3000
var warmup = 120
var radius = 40.0
var angle = 0.0
var player
var opponents = []
var bullets = []
var strikes = 0
var shots = 0
var hits = 0
var frame = 0
var last_usec = 0
var samples = []
var done = false

func _init():
	var layout_path = ""
	for a in OS.get_cmdline_args():
		if a.begins_with("n="): n = int(a.substr(2))
		elif a.begins_with("frames="): frames = int(a.substr(7))
		elif a.begins_with("warmup="): warmup = int(a.substr(7))
		elif a.begins_with("layout="): layout_path = a.substr(7)
	var f = File.new()
	if f.open(layout_path, File.READ) != OK:
		print("peer error: cannot read ", layout_path)
		quit(2)
		return
	var doc = parse_json(f.get_as_text())
	f.close()
	var half = float(doc["arena_half"])
	var world = Spatial.new()
	root.add_child(world)
	world.add_child(solid(Vector3(half + 5, 0.5, half + 5), Transform(Basis(), Vector3(0, -0.5, 0))))
	for w in doc["walls"]:
		# The file's yaw turns +x toward +z; Godot's turns +x toward -z, hence the sign.
		var basis = Basis(Vector3.UP, -float(w["yaw_rad"]))
		var at = Vector3(float(w["centre_x"]), float(w["height"]) / 2, float(w["centre_z"]))
		world.add_child(solid(Vector3(float(w["length"]) / 2, float(w["height"]) / 2, float(w["thickness"]) / 2), Transform(basis, at)))
	player = body(PLAYER, 0)
	player.translation = Vector3(radius, 1, 0)
	world.add_child(player)
	var spawns = doc["spawns"]
	for i in range(min(n, spawns.size())):
		var s = spawns[i]
		var o = body(OPPONENTS, WALLS | OPPONENTS)
		o.translation = Vector3(float(s["x"]), 1, float(s["z"]))
		world.add_child(o)
		opponents.append({"body": o, "shooter": s["kind"] == "shooter", "since_strike": STRIKE_EVERY,
			"since_volley": VOLLEY_EVERY, "next_shot": 0.0, "shots_left": 0})
	OS.low_processor_usage_mode = false
	last_usec = OS.get_ticks_usec()

func solid(extents, xform):
	var b = StaticBody.new()
	b.collision_layer = WALLS
	b.collision_mask = 0
	var c = CollisionShape.new()
	var box = BoxShape.new()
	box.extents = extents
	c.shape = box
	b.add_child(c)
	b.transform = xform
	return b

func body(layer, mask):
	var b = KinematicBody.new()
	b.collision_layer = layer
	b.collision_mask = mask
	var c = CollisionShape.new()
	var cap = CapsuleShape.new()
	cap.radius = 0.5
	cap.height = 1.0
	c.shape = cap
	# Godot's capsule lies along z: stood up.
	c.rotation_degrees = Vector3(90, 0, 0)
	b.add_child(c)
	return b

# A frame's work runs from the physics iteration's start (the scripts, then the physics server's step) to the idle
# call that follows it; the loop's own sleep between frames is not counted.
func _idle(_delta):
	if done: return true
	var now = OS.get_ticks_usec()
	if frame > warmup: samples.append((now - last_usec) / 1000.0)
	frame += 1
	if frame > warmup + frames:
		done = true
		finish()
		quit()
		return true
	return false

func _iteration(_dt):
	last_usec = OS.get_ticks_usec()
	var dt = 1.0 / 60.0
	angle += 5.0 / radius * dt
	player.translation = Vector3(cos(angle) * radius, 1, sin(angle) * radius)
	var target = player.translation
	var space = player.get_world().direct_space_state
	for o in opponents:
		var b = o["body"]
		var me = b.translation
		var flat = Vector3(target.x - me.x, 0, target.z - me.z)
		var d = flat.length()
		if d > 0.0001:
			b.look_at(Vector3(target.x, me.y, target.z), Vector3.UP)
		if d > STOP:
			b.move_and_slide(flat / d * SPEED, Vector3.UP)
		if not o["shooter"]:
			o["since_strike"] += dt
			if d <= REACH and o["since_strike"] >= STRIKE_EVERY:
				strikes += 1
				o["since_strike"] = 0.0
			continue
		o["since_volley"] += dt
		var eye = b.translation + Vector3(0, 0.5, 0)
		var forward = -b.global_transform.basis.z
		var hit = space.intersect_ray(eye, eye + forward * SIGHT, [b], WALLS | PLAYER)
		var seen = not hit.empty() and hit["collider"] == player
		if seen and o["shots_left"] == 0 and o["since_volley"] >= VOLLEY_EVERY:
			o["shots_left"] = 3
			o["next_shot"] = 0.0
			o["since_volley"] = 0.0
		if o["shots_left"] > 0:
			o["next_shot"] -= dt
			if o["next_shot"] <= 0:
				fire(eye + forward * 0.8, forward, b.get_parent())
				shots += 1
				o["shots_left"] -= 1
				o["next_shot"] += SHOT_GAP
	var kept = []
	for bullet in bullets:
		bullet["life"] += dt
		var a = bullet["area"]
		if bullet["life"] >= 0.5 or bullet["spent"]:
			a.queue_free()
			continue
		a.translation += bullet["dir"] * (100.0 * dt)
		kept.append(bullet)
	bullets = kept

func fire(at, dir, parent):
	var a = Area.new()
	a.collision_layer = 0
	a.collision_mask = WALLS | PLAYER
	a.monitorable = false
	var c = CollisionShape.new()
	var s = SphereShape.new()
	s.radius = 0.1
	c.shape = s
	a.add_child(c)
	a.translation = at
	parent.add_child(a)
	var bullet = {"area": a, "dir": dir, "life": 0.0, "spent": false}
	a.connect("body_entered", self, "_on_bullet_hit", [bullet])
	bullets.append(bullet)

func _on_bullet_hit(_body, bullet):
	if bullet["spent"]: return
	hits += 1
	bullet["spent"] = true

func finish():
	samples.sort()
	var c = samples.size()
	if c == 0:
		print("peer error: no frames measured")
		return
	print("peer n=%d median_ms=%.4f p95_ms=%.4f p99_ms=%.4f strikes=%d shots=%d hits=%d" % [n, samples[c / 2], samples[int(c * 0.95)], samples[int(c * 0.99)], strikes, shots, hits])
