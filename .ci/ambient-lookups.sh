#!/usr/bin/env bash
# Counts the look-ups in src/ that reach a world through the thread (the world made or ticked last), not through
# the object at hand: `X.instance`, `X.s_Instance`, `SingletonBehaviour<X>.Instance`, `World.Current`,
# `WorldSlot<X>.Current` and `AmbientWorld.Get()`. Fails when the count rises above the ceiling; lower the ceiling
# whenever a change brings the count down, so it never creeps back.
set -euo pipefail
cd "$(dirname "$0")/.."

ceiling=59
pattern='\b[A-Za-z_]+\.instance\b|\bWorld\.Current\b|WorldSlot<[^>]+>\.Current\b|AmbientWorld\.Get\(|\b[A-Za-z_]+\.s_Instance\b|SingletonBehaviour<[^>]+>\.Instance\b'
count=$(grep -rnoE "$pattern" src --include='*.cs' | wc -l)

if [ "${1:-}" = "--list" ]; then grep -rnoE "$pattern" src --include='*.cs'; fi
echo "ambient look-ups in src/: $count (ceiling $ceiling)"
if [ "$count" -gt "$ceiling" ]; then
    echo "The count of ambient look-ups grew: reach the world through the object at hand (this.Game, a field the builder hands in)." >&2
    grep -rnoE "$pattern" src --include='*.cs' >&2
    exit 1
fi
