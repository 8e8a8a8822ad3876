name = "Vantor/Unlit"
renderQueue = 2000
---
// colour times texture, no lighting
